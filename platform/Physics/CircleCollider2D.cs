/*
 * Scales the stored radius at each read and uses it for both half extents.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A flat disc.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Stored]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    internal override float CircleRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // The larger scale wins, so the disc stays round: radius 0.5 at scale (2, -3) gives
            // 1.5.
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Vector2 HalfExtents => new(CircleRadius);
}
