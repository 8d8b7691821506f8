/*
 * Plays effect sounds by their number in the sfxManager list, through the single AudioSource on
 * its own object.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

/// <summary>The scene's one-at-a-time player of numbered effect sounds; a request while it plays is dropped.</summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public SFX_Manager? sfxManager;

    [NotStored]
    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this player, so a successor's reference is kept.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Play(int id)
    {
        if (audioSource is null || audioSource.IsPlaying)
        {
            return;
        }

        audioSource.Clip = GetAudio(id);
        audioSource.Play();
    }

    /// <summary>
    /// A missing list or a number outside it gives null, which Play then assigns as the clip.
    /// </summary>
    public AudioClip? GetAudio(int id)
    {
        var list = sfxManager?.audios;
        return list is not null && id >= 0 && id < list.Count ? list[id] : null;
    }
}
