namespace Tetherfall.Platform.Rendering;

/// <summary>How a particle colour value picks a colour.</summary>
public enum ParticleColorMode
{
    /// <summary>Always the first colour.</summary>
    Color = 0,

    /// <summary>A random blend between the two colours.</summary>
    TwoColors = 1,

    /// <summary>The gradient at a point: random per particle at birth, or its age over its life.</summary>
    Gradient = 2,

    /// <summary>A random blend between the two gradients at that point.</summary>
    TwoGradients = 3,
}
