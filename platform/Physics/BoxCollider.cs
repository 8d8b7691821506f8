/*
 * Makes a library box from the stored size and a scale, and reports size changes through
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A box volume.</summary>
public sealed class BoxCollider : Collider
{
    [Stored]
    private Vector3 size = Vector3.One;

    /// <summary>Full size in the object's own (unscaled) axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Signs are dropped and each side is at least 0.001: size (2, 0, -1) at scale 1 gives (2,
        // 0.001, 1).
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        return new PlainBox(s.X, s.Y, s.Z);
    }
}
