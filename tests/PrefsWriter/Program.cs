using Tetherfall.Platform.Storage;

// Saves generation after generation of a large store; prints "writing N" before each save and
// "saved N" after it, so that a test can kill it in the middle of a write.
var store = new PreferenceStore(args[0]);
for (var generation = 1; ; generation++)
{
    store.SetInt("generation", generation);
    store.SetString("blob", new string((char)('a' + generation % 26), 4_000_000));
    Console.Out.WriteLine($"writing {generation}");
    Console.Out.Flush();
    store.Save();
    Console.Out.WriteLine($"saved {generation}");
    Console.Out.Flush();
}
