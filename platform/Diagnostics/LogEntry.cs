namespace Tetherfall.Platform.Diagnostics;

/// <summary>
/// One logged line: its level, the formatted message, the exception, if any, and the object the line is
/// about (a component or record), if the caller named one.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null, object? Context = null)
{
    public override string ToString() => Exception is null ? $"[{Level}] {Message}" : $"[{Level}] {Message}{Environment.NewLine}{Exception}";
}
