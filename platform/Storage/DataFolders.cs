namespace Tetherfall.Platform.Storage;

/// <summary>Where the game keeps the player's files: $XDG_DATA_HOME/tetherfall, else ~/.local/share/tetherfall.</summary>
public static class DataFolders
{
    public const string AppFolderName = "tetherfall";

    public static string UserData
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(baseDir, AppFolderName);
        }
    }

    public static string PreferencesFile => System.IO.Path.Combine(UserData, "prefs.json");

    /// <summary>The window's size, position and full-screen state when it was last closed.</summary>
    public static string WindowFile => System.IO.Path.Combine(UserData, "window.json");

    public static string LogFile => System.IO.Path.Combine(UserData, "logs", "tetherfall.log");
}
