namespace Tetherfall.Platform.Rendering;

/// <summary>Where new particles appear and which way they start moving (local +Z is forward).</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in random directions.</summary>
    Point = 0,

    /// <summary>Inside a sphere, moving outwards.</summary>
    Sphere = 1,

    /// <summary>Inside the upper half sphere (+Y), moving outwards.</summary>
    Hemisphere = 2,

    /// <summary>On a disc of the radius, moving forward inside the cone's angle.</summary>
    Cone = 3,

    /// <summary>Inside a box, moving forward.</summary>
    Box = 4,
}
