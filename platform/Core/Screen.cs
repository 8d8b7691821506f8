namespace Tetherfall.Platform.Core;

/// <summary>
/// The current engine's drawing surface (<see cref="Engine.Display"/>) in pixels. Without a running
/// engine it reads the defaults.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = Display.DefaultWidth;
    public const int DefaultHeight = Display.DefaultHeight;

    public static int Width
    {
        get => Engine.CurrentOrNull?.Display.Width ?? DefaultWidth;
        set => Engine.Current.Display.Width = value;
    }

    public static int Height
    {
        get => Engine.CurrentOrNull?.Display.Height ?? DefaultHeight;
        set => Engine.Current.Display.Height = value;
    }

    public static float Dpi
    {
        get => Engine.CurrentOrNull?.Display.Dpi ?? 160f;
        set => Engine.Current.Display.Dpi = value;
    }
}
