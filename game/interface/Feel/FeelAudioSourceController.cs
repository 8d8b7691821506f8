/*
 * Forwards Play and Pause to the assigned source; with none assigned, both calls do nothing.
 */
using Tetherfall.Platform.Audio;

namespace Qen.Framework.Feel;

/// <summary>Plays and pauses one audio source.</summary>
public sealed class FeelAudioSourceController : FeelEffect
{
    public AudioSource? m_AudioSource;

    public override void Play() => m_AudioSource?.Play();

    public void Pause() => m_AudioSource?.Pause();
}
