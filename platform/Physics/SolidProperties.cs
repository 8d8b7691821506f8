using System.Numerics;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// How a solid of unit density is spread, in its own space: its volume, centre of mass and second
/// moments about the origin (the integrals of x², y², z² and of xy, xz, yz over the solid). A convex
/// collider given these for the shape it stands for weighs and turns like that shape.
/// </summary>
public readonly record struct SolidProperties(float Volume, Vector3 CenterOfMass, Vector3 SecondMoments, Vector3 ProductMoments)
{
    public bool IsUsable => Volume > 0 && float.IsFinite(Volume)
        && float.IsFinite(CenterOfMass.X + CenterOfMass.Y + CenterOfMass.Z)
        && float.IsFinite(SecondMoments.X + SecondMoments.Y + SecondMoments.Z)
        && float.IsFinite(ProductMoments.X + ProductMoments.Y + ProductMoments.Z);

    /// <summary>The same solid stretched by a scale along the axes.</summary>
    public SolidProperties Scaled(Vector3 scale)
    {
        var det = MathF.Abs(scale.X * scale.Y * scale.Z);
        return new SolidProperties(
            Volume * det,
            CenterOfMass * scale,
            SecondMoments * scale * scale * det,
            new Vector3(ProductMoments.X * scale.X * scale.Y, ProductMoments.Y * scale.X * scale.Z, ProductMoments.Z * scale.Y * scale.Z) * det);
    }

    /// <summary>The inertia tensor about the origin (diagonal, then xy, xz, yz), at unit density.</summary>
    public void Inertia(out Vector3 diagonal, out Vector3 products)
    {
        var m = SecondMoments;
        diagonal = new Vector3(m.Y + m.Z, m.X + m.Z, m.X + m.Y);
        products = -ProductMoments;
    }
}
