using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the object's XY plane, facing -Z (towards a camera that looks
/// along +Z), sized by the sprite's pixels per unit and the object's scale.
/// </summary>
public sealed class SpriteRenderer : Renderer, Tweens.IHasColor
{
    /// <summary>Copies of this object share the sprite.</summary>
    public Sprite? sprite;

    /// <summary>A PNG under content/ to show when no sprite is set in code, e.g. "images/faces/happy.png".</summary>
    [Picture] public string spritePath = "";

    /// <summary>Pixels of the picture per world unit, for <see cref="spritePath"/>.</summary>
    public float pixelsPerUnit = 100f;

    private string? triedPath;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;

    public Sprite? Sprite
    {
        get
        {
            if (sprite is null && !string.IsNullOrEmpty(spritePath) && triedPath != spritePath)
            {
                // A missing picture is reported once, not every frame.
                triedPath = spritePath;
                sprite = LoadSprite(spritePath, pixelsPerUnit);
            }

            return sprite;
        }
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Size in local units, before the object's scale.</summary>
    public Vector2 Size => Sprite is { } s ? s.Size / MathF.Max(1e-3f, s.PixelsPerUnit) : Vector2.Zero;

    /// <summary>Lower left corner of the picture in local units (the pivot sits at the origin).</summary>
    public Vector2 LocalMin => Sprite is { } s ? -s.Pivot * Size : Vector2.Zero;

    public override Bounds Bounds
    {
        get
        {
            var min = LocalMin;
            var size = Size;
            return ToWorld(new Bounds(new Vector3(min + size * 0.5f, 0f), new Vector3(size * 0.5f, 0f)));
        }
    }

    private static Sprite? LoadSprite(string path, float ppu) => SpriteFiles.Current.Load(path, ppu);
}
