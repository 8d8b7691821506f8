using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the object's XY plane, facing -Z (towards a camera that looks
/// along +Z), sized by the sprite's pixels per unit and the object's scale.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [NotStored]
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Size in local units, before the object's scale.</summary>
    public Vector2 Size => sprite is null ? Vector2.Zero : sprite.Size / MathF.Max(1e-3f, sprite.PixelsPerUnit);

    /// <summary>Lower left corner of the picture in local units (the pivot sits at the origin).</summary>
    public Vector2 LocalMin => sprite is null ? Vector2.Zero : -sprite.Pivot * Size;

    public override Bounds Bounds
    {
        get
        {
            var min = LocalMin;
            var size = Size;
            return ToWorld(new Bounds(new Vector3(min + size * 0.5f, 0f), new Vector3(size * 0.5f, 0f)));
        }
    }
}
