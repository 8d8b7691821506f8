namespace Tetherfall.Platform.Diagnostics;

/// <summary>Writes information to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine(entry.ToString());
    }
}
