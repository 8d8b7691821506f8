using System.Globalization;

namespace Tetherfall.Platform.Diagnostics;

/// <summary>
/// The game's log: information, warnings and errors (with exceptions) go to every attached sink: the
/// console, the log file, and the captures that tests use to read the exact lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = Array.Empty<ILogSink>();

    /// <summary>Lowest level that reaches the sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Debug(string format, params object?[] args) => Write(LogLevel.Debug, Format(format, args), null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);

    public static void Exception(Exception e) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}", e);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}", e);

    /// <summary>An error about one object, so that whoever reads the log can find it.</summary>
    public static void ErrorWithContext(object? context, string message) => Write(LogLevel.Error, message, null, context);

    /// <summary>An exception blamed on one object.</summary>
    public static void ExceptionWithContext(Exception e, object? context) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}", e, context);

    private static string Format(string format, object?[] args)
    {
        if (args.Length == 0)
        {
            return format;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static void Write(LogLevel level, string message, Exception? e, object? context = null)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, e, context);
        var current = sinks;
        foreach (var s in current)
        {
            try
            {
                s.Write(entry);
            }
            catch
            {
                // A broken sink must not take the game down.
            }
        }
    }
}
