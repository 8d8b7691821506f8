using Tetherfall.Platform.Storage;

// Saves generation after generation of a large store. Before each save it prints "ready N" and waits
// for a line on standard input. From generation 4 on, it stops half-way through writing the file,
// prints "half N" and waits, so that a test can kill it in the middle of a save.
var store = new PreferenceStore(args[0]);
for (var generation = 1; ; generation++)
{
    store.SetInt("generation", generation);
    store.SetString("blob", new string((char)('a' + generation % 26), 4_000_000));
    Console.Out.WriteLine($"ready {generation}");
    Console.Out.Flush();
    if (Console.In.ReadLine() is null)
    {
        return;
    }

    if (generation >= 4)
    {
        var g = generation;
        store.WrapWriteStream = s => new HalfWayStream(s, () =>
        {
            Console.Out.WriteLine($"half {g}");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        });
    }

    store.Save();
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}

/// <summary>Passes writes through and calls back once half of them have gone out.</summary>
internal sealed class HalfWayStream : Stream
{
    private readonly Stream inner;
    private readonly Action atHalf;

    public HalfWayStream(Stream inner, Action atHalf)
    {
        this.inner = inner;
        this.atHalf = atHalf;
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
        var half = count / 2;
        inner.Write(buffer, offset, half);
        inner.Flush();
        atHalf();
        inner.Write(buffer, offset + half, count - half);
    }
}
