namespace Tetherfall.Platform.Core;

/// <summary>The running program, for game code.</summary>
public static class Application
{
    /// <summary>Whether the game runs on a desktop (a window or headless on a computer), where a quit button belongs.</summary>
    public static bool IsDesktop => !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();

    /// <summary>Ends the game after the current frame; progress is saved as at any shut-down.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    public static bool IsQuitting => Engine.Current.QuitRequested;
}
