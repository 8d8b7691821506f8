/*
 * Stores only a corner and a size; the far corner and the centre are worked out on each read.
 */
using System.Numerics;

namespace Tetherfall.Platform.Core;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Rect(float x, float y, float width, float height)
        : this(new Vector2(x, y), new Vector2(width, height))
    {
    }

    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
