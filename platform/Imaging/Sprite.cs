using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Imaging;

/// <summary>A region of a texture drawn as a flat picture (interface images, faces, icons).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin top left).</summary>
    public Rect Region { get; }

    /// <summary>0..1 inside the region, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in pixels, which is an image's native size.</summary>
    public Vector2 Size => Region.Size;
}
