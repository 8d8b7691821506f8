namespace Tetherfall.Platform.Storage;

/// <summary>
/// Puts snapshots of the preference document on disk on a worker thread, so that the frame never waits
/// for the disk. A snapshot handed over while another is being written replaces any that still waits:
/// the worker is never more than one write behind, and the file always holds a whole snapshot. The
/// outcome of the latest finished write is kept for the store to read on its own thread.
/// </summary>
internal sealed class PreferenceWriter : IThreadPoolWorkItem
{
    private readonly Func<ReadOnlyMemory<byte>, string?> write;
    private readonly object gate = new();

    // Two buffers, swapped as a write starts, so that handing over a snapshot allocates nothing.
    private byte[] waiting = new byte[4096];
    private byte[] writing = new byte[4096];
    private int waitingLength;
    private bool hasWaiting;
    private bool running;
    private bool hasOutcome;
    private string? outcome;

    /// <param name="write">Writes one snapshot; returns null when it is on disk, else what went wrong.</param>
    public PreferenceWriter(Func<ReadOnlyMemory<byte>, string?> write) => this.write = write;

    /// <summary>Copies the snapshot and returns at once; the worker writes it after the write under way, if any.</summary>
    public void Post(ReadOnlySpan<byte> document)
    {
        lock (gate)
        {
            if (waiting.Length < document.Length)
            {
                waiting = new byte[Math.Max(document.Length, waiting.Length * 2)];
            }

            document.CopyTo(waiting);
            waitingLength = document.Length;
            hasWaiting = true;
            if (!running)
            {
                running = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
    }

    /// <summary>The outcome of the latest write that finished since the last call: null failure when it landed.</summary>
    public bool TryTakeOutcome(out string? failure)
    {
        lock (gate)
        {
            failure = outcome;
            if (!hasOutcome)
            {
                return false;
            }

            hasOutcome = false;
            outcome = null;
            return true;
        }
    }

    /// <summary>Waits until every snapshot handed over is written (shut-down and explicit saves).</summary>
    public void WaitUntilIdle()
    {
        lock (gate)
        {
            while (running)
            {
                Monitor.Wait(gate);
            }
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                if (!hasWaiting)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                (writing, waiting) = (waiting, writing);
                length = waitingLength;
                hasWaiting = false;
            }

            string? failure;
            try
            {
                failure = write(new ReadOnlyMemory<byte>(writing, 0, length));
            }
            catch (Exception e)
            {
                // Whatever it was, the store hears of it as a failed save and keeps its changes.
                failure = e.Message;
            }

            lock (gate)
            {
                hasOutcome = true;
                outcome = failure;
            }
        }
    }
}
