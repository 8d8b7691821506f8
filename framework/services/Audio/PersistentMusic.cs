using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Zandel.Framework.Singletons;

namespace Zandel.Framework.Audio;

/// <summary>
/// Holds the music source; as a singleton kept across scene loads, the music plays on through scene changes.
/// <see cref="PlayMusic"/> changes the tune: the old one fades out as the pool fades its sources (by real
/// time, so it also fades on a paused screen), then the new one loops from its start.
/// </summary>
public class PersistentMusic : ComponentSingleton<PersistentMusic>
{
    [Stored]
    protected AudioSource? m_MusicPlayer;

    private float m_BaseVolume = 1f;
    private AudioClip? m_Wanted;
    private Routine? m_Change;

    public AudioSource? MusicPlayer => m_MusicPlayer;

    /// <summary>The tune playing or about to play after a fade.</summary>
    public AudioClip? Current => m_Wanted;

    protected override void RouseInitialize()
    {
        m_MusicPlayer = GetComponent<AudioSource>();
        if (m_MusicPlayer is not null)
        {
            m_BaseVolume = m_MusicPlayer.Volume;
        }
    }

    /// <summary>
    /// Loops <paramref name="clip"/> after fading the current tune out over <paramref name="fade"/> seconds
    /// (none: silence after the fade). Asking for the tune that is already playing changes nothing.
    /// </summary>
    public void PlayMusic(AudioClip? clip, float fade)
    {
        var source = m_MusicPlayer;
        if (!source.Alive() || (ReferenceEquals(clip, m_Wanted) && (clip is null || source.IsPlaying)))
        {
            return;
        }

        m_Wanted = clip;
        if (m_Change is not null)
        {
            StopRoutine(m_Change);
            m_Change = null;
        }

        if (source.IsPlaying && fade > 0f)
        {
            m_Change = StartRoutine(FadeThenPlay(source, clip, fade));
        }
        else
        {
            Begin(source, clip);
        }
    }

    private IEnumerator FadeThenPlay(AudioSource source, AudioClip? clip, float fade)
    {
        yield return AudioUtility.MuteSmoothly(source, fade, realTime: true);
        m_Change = null;
        if (source.Alive())
        {
            Begin(source, clip);
        }
    }

    private void Begin(AudioSource source, AudioClip? clip)
    {
        source.Stop();
        source.Volume = m_BaseVolume;
        source.Clip = clip;
        if (clip is null)
        {
            return;
        }

        source.Loop = true;
        source.Play();
    }
}
