using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace Zandel.Framework.ParticleUtilities;

/// <summary>A particle system's colour-over-lifetime setting as designer data: whether it is on, and its colour.</summary>
[Serializable]
public sealed class ColorOverLifetime
{
    public bool enabled;
    public ParticleColor color = new(Color.White);

    /// <summary>Gives <paramref name="system"/> this setting.</summary>
    public void ApplyTo(ParticleSystem system)
    {
        system.ColorOverLifetimeEnabled = enabled;
        system.ColorOverLifetime = color;
    }
}
