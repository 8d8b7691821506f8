namespace Tetherfall.Platform.Core;

/// <summary>The drawing surface of one engine, in pixels; headless runs keep a phone-shaped default.</summary>
public sealed class Display
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public float Dpi { get; set; } = 160f;
}
