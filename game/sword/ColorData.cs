using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Zandel.Framework.ParticleUtilities;

namespace Slicing;

/// <summary>How one of the blade's particle systems is coloured: its start colour and its colour over lifetime.</summary>
[Serializable]
public sealed class ColorData
{
    public ParticleColor startColor = new(Color.White);
    public ColorOverLifetime colorOverLifetime = new();

    /// <summary>Colours <paramref name="system"/>: the start colour, then the colour-over-lifetime setting.</summary>
    public void ApplyTo(ParticleSystem system)
    {
        system.StartColor = startColor;
        colorOverLifetime.ApplyTo(system);
    }
}
