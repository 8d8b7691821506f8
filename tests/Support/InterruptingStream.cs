namespace Tetherfall.Tests.Support;

/// <summary>
/// Passes writes through until a byte count is reached, then calls back (which may throw, to fake a
/// failing disk, or block, to hold a writer half-way) before writing the rest.
/// </summary>
internal sealed class InterruptingStream : Stream
{
    private readonly Stream inner;
    private readonly long after;
    private readonly Action onReach;
    private bool reached;

    public InterruptingStream(Stream inner, long after, Action onReach)
    {
        this.inner = inner;
        this.after = after;
        this.onReach = onReach;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
        var room = reached ? count : (int)Math.Clamp(after - inner.Position, 0, count);
        inner.Write(buffer, offset, room);
        if (room == count)
        {
            return;
        }

        reached = true;
        inner.Flush();
        onReach();
        inner.Write(buffer, offset + room, count - room);
    }
}
