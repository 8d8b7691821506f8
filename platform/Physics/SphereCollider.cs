/*
 * Builds a sphere shape from a stored radius and the scale it is given, and calls ShapeChanged on
 * each set of Radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A ball volume; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Stored]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The radius loses its sign and the result is at least 0.001, so a zero radius still gives
        // a ball; radius 0.5 at scale (1, 3, 2) gives 1.5.
        return new PlainSphere(MathF.Max(1e-3f, MathF.Abs(radius) * s));
    }
}
