/*
 * Stands in for a disk that can fill up and be freed again while a file is open. Write and Flush
 * first ask the callback and throw an IOException when it answers true; otherwise they go on to
 * the wrapped stream.
 */
namespace Tetherfall.Tests.Support;

/// <summary>Passes writes through while <see cref="Full"/> is false; while it is true every write fails as a full disk does.</summary>
internal sealed class FullDiskStream : Stream
{
    private readonly Stream inner;
    /// <summary>
    /// Asked again at each Write and Flush, so a test can change the answer midway.
    /// </summary>
    private readonly Func<bool> full;

    public FullDiskStream(Stream inner, Func<bool> full)
    {
        this.inner = inner;
        this.full = full;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Flush()
    {
        Check();
        inner.Flush();
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        // Checked first, so a refused write passes none of its bytes on.
        Check();
        inner.Write(buffer, offset, count);
    }

    protected override void Dispose(bool disposing)
    {
        // No check here: the wrapped stream is closed even while the disk counts as full.
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Check()
    {
        if (full())
        {
            throw new IOException("No space left on device");
        }
    }
}
