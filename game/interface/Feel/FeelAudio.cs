using Tetherfall.Platform.Audio;

namespace Qen.Framework.Feel;

/// <summary>Plays a clip once where this object stands.</summary>
public sealed class FeelAudio : FeelEffect
{
    public AudioClip? m_SFX;

    public override void Play()
    {
        if (m_SFX is not null)
        {
            AudioSource.PlayClipAtPoint(m_SFX, Transform.Position);
        }
    }
}
