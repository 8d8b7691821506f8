using Tetherfall.Platform.Rendering;

namespace Qen.Framework.Feel;

/// <summary>Plays and stops a particle system with its children.</summary>
public sealed class FeelParticleSystem : FeelEffect
{
    public ParticleSystem? m_ParticleSystem;

    public override void Play() => m_ParticleSystem?.Play(true);

    public void Stop() => m_ParticleSystem?.Stop(true);
}
