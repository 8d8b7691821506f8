namespace Tetherfall.Platform.Core;

/// <summary>Size of the drawing surface in pixels; headless runs use a phone-shaped default.</summary>
public static class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    public static float Dpi { get; set; } = 160f;
}
