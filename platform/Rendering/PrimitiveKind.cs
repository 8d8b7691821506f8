namespace Tetherfall.Platform.Rendering;

/// <summary>The shapes <see cref="Primitives"/> can make; content names one for a mesh filter.</summary>
public enum PrimitiveKind
{
    None = 0,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
