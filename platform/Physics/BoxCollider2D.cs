/*
 * Works out the half extents from the stored size and the current world scale at each read.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A flat box, kept aligned with the world axes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Stored]
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    internal override Vector2 HalfExtents
    {
        get
        {
            var s = Transform.LossyScale;
            // Rotation plays no part: size (2, 1) at scale (-3, 1) gives (3, 0.5).
            return Vector2.Abs(size * new Vector2(s.X, s.Y)) * 0.5f;
        }
    }
}
