namespace Tetherfall.Platform.Diagnostics;

/// <summary>One logged line: its level, the formatted message and the exception, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null)
{
    public override string ToString() => Exception is null ? $"[{Level}] {Message}" : $"[{Level}] {Message}{Environment.NewLine}{Exception}";
}
