/*
 * Attaches itself to Log on construction and stores each entry it is handed, with the list as its
 * own lock, until Dispose removes it.
 */
namespace Tetherfall.Platform.Diagnostics;

/// <summary>Collects log lines while it is attached; dispose to detach.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                // A copy, so a reader can go through it while other threads log.
                return entries.ToArray();
            }
        }
    }

    /// <summary>
    /// The entries are copied at the call; lines logged later do not appear in the result.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Messages(LogLevel.Error);

    public IEnumerable<string> Infos => Messages(LogLevel.Info);

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public void Write(LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
