/*
 * Turns a part's detach notification into sound: a part that was cut itself plays a randomly
 * picked clip, while one that only comes away with a cut parent stays silent.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>Plays one of its cutting sounds when its part is cut.</summary>
public sealed class SplitSound : SplitPartListener
{
    public GlobalSoundPlayer? m_SoundPlayer;

    public AudioMixerGroup? m_Output;

    public List<AudioClip> m_Sounds = new();

    protected override void OnPartDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
        => CheckPlayingSound(parent, isSplitted, adjacents, thisTransform);

    public void CheckPlayingSound(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (isSplitted && m_Sounds.Count > 0)
        {
            PlaySound();
        }
    }

    public void PlaySound()
    {
        // PlaySound is public and can be called without the check above, so it tests for an empty
        // list itself before indexing.
        if (m_Sounds.Count == 0)
        {
            return;
        }

        m_SoundPlayer?.PlaySound(m_Sounds[Rng.Range(0, m_Sounds.Count)], m_Output);
    }
}
