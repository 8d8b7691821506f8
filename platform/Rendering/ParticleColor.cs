using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A particle colour value: one colour, a random pick between two colours, a gradient, or a random pick
/// between two gradients. Assigning a plain colour makes a one-colour value.
/// </summary>
[StoredType]
public struct ParticleColor
{
    public ParticleColorMode mode;
    public Color color;
    public Color colorMax;
    public Gradient? gradient;
    public Gradient? gradientMax;

    public ParticleColor(Color color)
    {
        mode = ParticleColorMode.Color;
        this.color = color;
        colorMax = color;
        gradient = null;
        gradientMax = null;
    }

    public ParticleColor(Color min, Color max)
        : this(min)
    {
        mode = ParticleColorMode.TwoColors;
        colorMax = max;
    }

    public ParticleColor(Gradient gradient)
        : this(Color.White)
    {
        mode = ParticleColorMode.Gradient;
        this.gradient = gradient;
    }

    public ParticleColor(Gradient min, Gradient max)
        : this(min)
    {
        mode = ParticleColorMode.TwoGradients;
        gradientMax = max;
    }

    public static implicit operator ParticleColor(Color c) => new(c);

    /// <summary>The colour at a point <paramref name="t"/> (0..1) for a particle's random value <paramref name="random"/> (0..1).</summary>
    public readonly Color Evaluate(float t, float random) => mode switch
    {
        ParticleColorMode.TwoColors => Color.Lerp(color, colorMax, random),
        ParticleColorMode.Gradient => gradient?.Evaluate(t) ?? color,
        ParticleColorMode.TwoGradients => Color.Lerp(gradient?.Evaluate(t) ?? color, gradientMax?.Evaluate(t) ?? colorMax, random),
        _ => color,
    };

    /// <summary>A colour at birth: gradients are sampled at a random point.</summary>
    public readonly Color EvaluateAtBirth(float random, float random2) => mode switch
    {
        ParticleColorMode.Gradient => gradient?.Evaluate(random) ?? color,
        ParticleColorMode.TwoGradients => Color.Lerp(gradient?.Evaluate(random2) ?? color, gradientMax?.Evaluate(random2) ?? colorMax, random),
        _ => Evaluate(0f, random),
    };
}
