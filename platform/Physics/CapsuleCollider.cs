/*
 * Makes a library capsule from a radius, an end-to-end height and an axis, each setter reporting
 * its change through ShapeChanged. CreateShape scales the sizes first, then turns the capsule if
 * its axis is not Y.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A pill volume along one of the object's axes (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [Stored]
    private float radius = 0.5f;

    /// <summary>End to end, caps included.</summary>
    [Stored]
    private float height = 2f;

    [Stored]
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Must stay in 0 to 2: for any other value the switch would size the capsule along Y while
        // the turn below laid it along Z.
        var axis = Math.Clamp(direction, 0, 2);
        float along, across;
        switch (axis)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        var r = MathF.Max(1e-3f, MathF.Abs(radius) * across);
        // The library's length leaves out the caps: height 2 and radius 0.5 at scale 1 give 1. A
        // height under two radii gives 0, which leaves a ball.
        var length = MathF.Max(0f, (MathF.Abs(height) * along) - (2f * r));
        RigidBodyShape capsule = new CapsuleShape(r, length);
        if (axis == 1)
        {
            return capsule;
        }

        // The library's capsule runs along Y; turn it onto the chosen axis.
        var turn = axis == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        // No offset is given here, since WorldFrame and PoseUnder apply the collider's centre.
        return new TransformedShape(capsule, JVector.Zero, turn);
    }
}
