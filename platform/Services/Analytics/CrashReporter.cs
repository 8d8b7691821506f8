using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;

namespace Tetherfall.Platform.Services.Analytics;

/// <summary>Writes unhandled exceptions to crash.log in the data folder; nothing is sent anywhere.</summary>
public static class CrashReporter
{
    private static string? folder;

    public static bool Started => folder is not null;

    public static string? CrashLogPath => folder is null ? null : Path.Combine(folder, "crash.log");

    public static void Start(string dataFolder)
    {
        if (folder is null)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex)
                {
                    Report(ex);
                }
            };
        }

        folder = dataFolder;
    }

    /// <summary>Appends one crash report; also used by hosts for exceptions they catch at the top.</summary>
    public static void Report(Exception e)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            using var file = SafeFiles.OpenAppend(Path.Combine(folder, "crash.log"));
            file.Write(System.Text.Encoding.UTF8.GetBytes($"=== {DateTime.UtcNow:O}{Environment.NewLine}{e}{Environment.NewLine}"));
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The crash report could not be written: {0}", io.Message);
        }
    }
}
