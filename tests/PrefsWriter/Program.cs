using Tetherfall.Platform.Storage;

// Saves generation after generation of a large store. Before each save it prints "ready N" and waits
// for a line on standard input. From generation 4 on, it stops half-way through writing the file,
// prints "half N" and waits, so that a test can kill it in the middle of a save. With "background" the
// saves are the end-of-frame ones, written by the store's background writer while this thread waits.
var store = new PreferenceStore(args[0]);
var background = args.Length > 1 && args[1] == "background";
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
        store.WrapWriteStream = s => new Tetherfall.Tests.Support.InterruptingStream(s, 2_000_000, () =>
        {
            Console.Out.WriteLine($"half {g}");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        });
    }

    if (background)
    {
        store.FlushIfDirty();
        store.WaitForWrites();
    }
    else
    {
        store.Save();
    }

    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}
