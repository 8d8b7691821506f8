using Tetherfall.Platform.Storage;

namespace Tetherfall.Platform.Diagnostics;

/// <summary>
/// Appends time-stamped lines to a log file; the previous run's file is kept as .1. The file is made
/// afresh (never written through a link), and a write that fails (a full disk) never reaches the game:
/// it is said once on standard error, lines are dropped while it lasts, and writing is tried again a
/// few seconds later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    internal const long RetryDelayMs = 5000;

    private readonly Stream stream;
    private readonly StreamWriter writer;
    private readonly Func<long> clockMs;
    private readonly TextWriter complaints;
    private string? failure;
    private long retryAt;
    private int dropped;
    private bool disposed;

    public FileLogSink(string path)
        : this(path, null, () => Environment.TickCount64, Console.Error)
    {
    }

    /// <summary>Test seam: <paramref name="wrap"/> wraps the file stream; <paramref name="complaints"/> hears about failures.</summary>
    internal FileLogSink(string path, Func<Stream, Stream>? wrap, Func<long> clockMs, TextWriter complaints)
    {
        Path = path;
        this.clockMs = clockMs;
        this.complaints = complaints;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);

        // Renaming moves a link itself rather than what it points to, so nothing outside is touched.
        if (SafeFiles.KindOf(path) is FileKind.Regular or FileKind.Link)
        {
            File.Move(path, path + ".1", overwrite: true);
        }

        var file = SafeFiles.CreateExclusive(path, bufferSize: 0);
        stream = wrap?.Invoke(file) ?? file;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (writer)
        {
            if (disposed || (failure is not null && clockMs() - retryAt < 0))
            {
                dropped += failure is null ? 0 : 1;
                return;
            }

            try
            {
                if (failure is not null)
                {
                    writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [Warning] {dropped} log lines were lost: {failure}");
                }

                writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry}");
                failure = null;
                dropped = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e.Message);
                dropped++;
            }
        }
    }

    /// <summary>A log that cannot be finished (a full disk) is simply closed; the game's exit does not wait on it.</summary>
    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (writer)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            try
            {
                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                try
                {
                    stream.Dispose();
                }
                catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private void Fail(string message)
    {
        // The writer forgets a line it could not write (the file stream has no buffer of its own), so a
        // full disk neither grows the memory nor fails the close at exit.
        if (failure != message)
        {
            try
            {
                complaints.WriteLine($"tetherfall: the log file {Path} could not be written ({message}); log lines are dropped until it works again.");
            }
            catch (IOException)
            {
            }
        }

        failure = message;
        retryAt = clockMs() + RetryDelayMs;
    }
}
