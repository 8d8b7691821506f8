/*
 * Takes entries from Log, which swallows whatever Write throws.
 */
namespace Tetherfall.Platform.Diagnostics;

public interface ILogSink
{
    void Write(LogEntry entry);
}
