/*
 * Runs PreferenceStore against real files in a temporary folder, checking what reaches the disk,
 * what a later store reads back, and what happens when the file or the disk misbehaves. The usual
 * pattern is to change one store, save it and build a second store on the same path, because
 * loading happens in the constructor and a fresh store can only know what the file holds. Other
 * tests go through an engine frame, file operations that are held back, a stream that breaks
 * part-way, and a helper process killed during a save.
 */
using System.Diagnostics;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case,
    /// including each row of a theory, a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var a = new PreferenceStore(PrefsFile);
        a.SetInt("vqBrundleCoins", 150);
        a.SetInt("negative", int.MinValue);
        a.SetFloat("ratio", 0.1f);
        a.SetFloat("odd", float.NaN);
        a.SetString("DiamondPart", "ruby \"quoted\" ünïcode");
        a.SetInt("deleted", 1);
        // Set and deleted before the first save, so the key must not reach the file at all.
        a.DeleteKey("deleted");
        a.Save();

        var b = new PreferenceStore(PrefsFile);
        Assert.Equal(150, b.GetInt("vqBrundleCoins"));
        Assert.Equal(int.MinValue, b.GetInt("negative"));
        Assert.Equal(0.1f, b.GetFloat("ratio"));
        // NaN has no number literal in standard JSON and is not == to itself, hence the check with
        // IsNaN.
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Equal("ruby \"quoted\" ünïcode", b.GetString("DiamondPart"));
        Assert.False(b.HasKey("deleted"));

        // A value read as another type than it was stored gives the default.
        Assert.Equal(7, b.GetInt("ratio", 7));
        // With no default passed, a string read of an int entry falls back to the empty string.
        Assert.Equal("", b.GetString("vqBrundleCoins"));
    }

    [Fact]
    public void RepeatedSavesOfOneStoreWriteWhatItHoldsNow()
    {
        // One store saved again and again (as play does) after keys come and go: each file is whole and current.
        var a = new PreferenceStore(PrefsFile);
        a.SetInt("m", 1);
        // The long value makes the early files much bigger than the third one, so old bytes left
        // behind when the file shrinks would show up in the later load.
        a.SetString("long", new string('x', 3000));
        a.Save();
        a.SetInt("z", 2);
        a.SetInt("b", 3);
        a.SetInt("m", 4);
        a.Save();
        Assert.Equal(new[] { "b", "long", "m", "z" }, new PreferenceStore(PrefsFile).Keys.Order(StringComparer.Ordinal).ToArray());
        a.DeleteKey("long");
        a.Save();

        var b = new PreferenceStore(PrefsFile);
        Assert.Equal(new[] { "b", "m", "z" }, b.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(4, b.GetInt("m"));
        var text = File.ReadAllText(PrefsFile);
        // The keys were first set in the order m, long, z, b, yet the text must list b, m, z: the
        // file is in key order, not insertion order.
        Assert.True(text.IndexOf("\"b\"", StringComparison.Ordinal) < text.IndexOf("\"m\"", StringComparison.Ordinal)
            && text.IndexOf("\"m\"", StringComparison.Ordinal) < text.IndexOf("\"z\"", StringComparison.Ordinal), text);

        a.DeleteAll();
        a.SetFloat("only", 0.5f);
        a.Save();
        var c = new PreferenceStore(PrefsFile);
        Assert.Equal(new[] { "only" }, c.Keys.ToArray());
        Assert.Equal(0.5f, c.GetFloat("only"));
    }

    [Fact]
    public void EngineWritesChangesAtTheEndOfTheFrame()
    {
        using (var t = new TestEngine(prefsPath: PrefsFile))
        {
            Preferences.SetInt("LastPlayedLevelKey", 4);
            // Setting a value only changes memory; the write is started by the frame that Step
            // runs.
            Assert.False(File.Exists(PrefsFile));
            t.Step();

            // Written off the frame: the frame hands the snapshot over and goes on.
            t.Engine.Preferences.WaitForWrites();
            Assert.True(File.Exists(PrefsFile));
        }

        // Read after the engine is disposed, so shutting down must also leave the value in place.
        Assert.Equal(4, new PreferenceStore(PrefsFile).GetInt("LastPlayedLevelKey"));
    }

    /// <summary>File operations whose writes wait until the test lets them go: a disk that is slow right now.</summary>
    private sealed class HeldFiles : StoreFiles
    {
        /// <summary>
        /// Starts with no permits, so a write blocks in CreateExclusive until the test calls
        /// Release.
        /// </summary>
        public readonly SemaphoreSlim Go = new(0);
        /// <summary>
        /// Counted before the wait, so 1 means that a write is being held right now. It is a field
        /// because Interlocked and Volatile need a reference to it.
        /// </summary>
        public int Started;

        public override Stream CreateExclusive(string path)
        {
            Interlocked.Increment(ref Started);
            Go.Wait();
            return base.CreateExclusive(path);
        }
    }

    [Fact]
    public void TheFrameNeverWaitsForTheDiskAndChangesMadeMeanwhileAreWrittenNext()
    {
        var files = new HeldFiles();
        var store = new PreferenceStore(PrefsFile, files, () => Environment.TickCount64);
        store.SetInt("vqBrundleCoins", 100);
        // This first write carries only the coins and gets stuck in CreateExclusive. The wait
        // below lets it get there before the frames begin; otherwise a newer snapshot could take
        // its place and the count at the end would be 1.
        store.FlushIfDirty();

        // The disk holds the first write; frame after frame changes the store and returns at once.
        SpinWait.SpinUntil(() => Volatile.Read(ref files.Started) == 1, 5000);
        for (var frame = 1; frame <= 30; frame++)
        {
            store.SetInt("frame", frame);
            store.FlushIfDirty();
        }

        Assert.False(File.Exists(PrefsFile));

        // Let the disk go: the held write lands, then only the newest snapshot, not one per frame.
        files.Go.Release(100);
        store.WaitForWrites();
        // One held write plus one for all 30 frames, whose snapshot has frame at 30.
        Assert.Equal(2, files.Started);
        var back = new PreferenceStore(PrefsFile);
        Assert.Equal((100, 30), (back.GetInt("vqBrundleCoins"), back.GetInt("frame")));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// The rows are broken JSON, a well-formed file whose int entry holds text, JSON with an array
    /// at the root, and a file with no content, which counts as damaged rather than as an empty
    /// store.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("{\"format\":1,\"entries\":{\"k\":{\"int\":\"seven\"}}}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ADamagedFileIsKeptAsideAndTheGameStartsEmpty(string damaged)
    {
        File.WriteAllText(PrefsFile, damaged);
        // Capturing has to begin before the store is built, since the warning comes from loading
        // in the constructor.
        using var log = new LogCapture();
        var store = new PreferenceStore(PrefsFile);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.DamagedFileKeptAt);
        Assert.Equal(damaged, File.ReadAllText(store.DamagedFileKeptAt!));
        Assert.Contains(log.Warnings, w => w.Contains("damaged") && w.Contains(store.DamagedFileKeptAt!));

        // Setting the damaged file aside must leave the path usable for an ordinary save.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PrefsFile).GetInt("fresh"));
    }

    [Fact]
    public void AFileStartingWithAByteOrderMarkIsRead()
    {
        var a = new PreferenceStore(PrefsFile);
        a.SetInt("vqBrundleCoins", 420);
        a.Save();
        // Puts the three bytes of the UTF-8 mark before a file the store itself wrote, so the mark
        // is the only thing that could upset the load.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(PrefsFile)]);

        using var log = new LogCapture();
        var b = new PreferenceStore(PrefsFile);
        Assert.Null(b.DamagedFileKeptAt);
        Assert.Equal(420, b.GetInt("vqBrundleCoins"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AnEntryOfTheWrongKindGivesTheDefaultWithOneWarningNamingKeyAndValue()
    {
        // Here the entry is valid but of another kind, so the file is not damaged and its
        // neighbour stays readable. Compare {"int":"seven"} above, which condemns the whole file.
        File.WriteAllText(PrefsFile, """{"format":1,"entries":{"vqBrundleCoins":{"string":"lots"},"ratio":{"float":0.5}}}""");
        using var log = new LogCapture();
        var store = new PreferenceStore(PrefsFile);
        Assert.Equal(100, store.GetInt("vqBrundleCoins", 100));
        // The same read again: it gives the default again but must not add a second warning.
        Assert.Equal(100, store.GetInt("vqBrundleCoins", 100));
        Assert.Equal(0.5f, store.GetFloat("ratio"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"vqBrundleCoins\"", warning);
        Assert.Contains("\"lots\"", warning);
        Assert.Contains("100", warning);
    }

    [Fact]
    public void EveryDamagedCopyIsKeptEvenWithinOneSecond()
    {
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsFile, $"damaged {i}");
            kept.Add(new PreferenceStore(PrefsFile).DamagedFileKeptAt!);
        }

        Assert.Equal(3, kept.Distinct().Count());
        // Read back only after all three loads, so a later copy that overwrote an earlier one
        // would be noticed.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal($"damaged {i}", File.ReadAllText(kept[i]));
        }
    }

    /// <summary>A folder, a pipe (whose opening would hang) or a link at the path: refused, and left as it was.</summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link")]
    public async Task SomethingOtherThanAFileAtThePathIsRefusedAndLeftAlone(string what)
    {
        // A valid store with one entry: if the link were followed, Count would be 1 instead of 0,
        // and a save through it would change this text.
        var outside = Path.Combine(dir, "outside.json");
        File.WriteAllText(outside, """{"format":1,"entries":{"k":{"int":1}}}""");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(PrefsFile);
                break;
            case "pipe":
                using (var mk = Process.Start("mkfifo", PrefsFile))
                {
                    mk.WaitForExit();
                }

                break;
            default:
                File.CreateSymbolicLink(PrefsFile, outside);
                break;
        }

        // Taken before the load and compared again after the save, to show that the path was
        // neither replaced nor removed.
        var kind = SafeFiles.KindOf(PrefsFile);
        Assert.NotEqual(FileKind.Regular, kind);
        using var log = new LogCapture();
        // A pipe would hang the load: a time limit makes that a failure instead.
        var store = await Task.Run(() => new PreferenceStore(PrefsFile)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.KeptInMemoryBecause);
        Assert.Contains(log.Warnings, w => w.Contains(PrefsFile) && w.Contains(SafeFiles.Describe(kind)));

        // The store still accepts changes, but they stay in memory, and Save neither throws nor
        // logs an error.
        store.SetInt("coins", 5);
        store.Save();
        Assert.Equal(kind, SafeFiles.KindOf(PrefsFile));
        Assert.Equal("""{"format":1,"entries":{"k":{"int":1}}}""", File.ReadAllText(outside));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesThePreviousFileAndKeepsTheChangesInMemory()
    {
        var store = new PreferenceStore(PrefsFile);
        store.SetInt("coins", 100);
        store.Save();
        var before = File.ReadAllBytes(PrefsFile);

        using var log = new LogCapture();
        // Lets 20 bytes through and then throws, which is before the end of even this small store,
        // so the failure falls inside the content.
        store.WrapWriteStream = s => new InterruptingStream(s, 20, () => throw new IOException("disk pulled out"));
        store.SetInt("coins", 999);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Contains(log.Errors, e => e.Contains("could not be saved"));
        Assert.Equal(999, store.GetInt("coins"));

        // With the stream whole again, Save must write 999 although nothing was set since the
        // failure.
        store.WrapWriteStream = null;
        store.Save();
        Assert.Equal(999, new PreferenceStore(PrefsFile).GetInt("coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("background")]
    public void AWriterKilledInTheMiddleOfASaveLeavesACompleteStore(string mode)
    {
        // The helper is a separate program that must already be built in the same configuration as
        // these tests.
        var writer = Path.Combine(RepoPaths.Root, "tests", "PrefsWriter", "bin", BuildConfiguration, "net10.0", "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"helper not built at {writer}");
        var psi = new ProcessStartInfo("dotnet", $"\"{writer}\" \"{PrefsFile}\" {mode}") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var killedDuring = 0;
        try
        {
            // Three saves land; the fourth is killed a moment after it starts.
            for (var g = 1; g <= 4; g++)
            {
                // The two processes move in step: the helper reports ready, waits for go, then
                // reports saved. In round 4 it reports half instead, with the save still open.
                Assert.Equal($"ready {g}", p.StandardOutput.ReadLine());
                p.StandardInput.WriteLine("go");
                p.StandardInput.Flush();
                if (g < 4)
                {
                    Assert.Equal($"saved {g}", p.StandardOutput.ReadLine());
                }
            }

            Assert.Equal("half 4", p.StandardOutput.ReadLine());
            // The blob has 4,000,000 characters, so a temporary file past 1,000,000 bytes shows
            // that the kill lands inside the write.
            Assert.True(new FileInfo(PrefsFile + ".tmp").Length > 1_000_000, "the fourth save should be half written");
            p.Kill(entireProcessTree: true);
            killedDuring = 4;
        }
        finally
        {
            // After a failed assertion the helper may still be waiting for input, so it is stopped
            // here, and it must have exited before the files are read or the folder is deleted.
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }

            p.WaitForExit();
        }

        Assert.True(killedDuring >= 4);
        using var log = new LogCapture();
        var store = new PreferenceStore(PrefsFile);
        Assert.Null(store.DamagedFileKeptAt);
        // Killed in save 4, the store must hold generation 3 complete, with a blob made only of
        // 'd' ('a' + 3 % 26).
        var generation = store.GetInt("generation");
        Assert.Equal(killedDuring - 1, generation);
        var blob = store.GetString("blob");
        Assert.Equal(4_000_000, blob.Length);
        Assert.True(blob.All(c => c == (char)('a' + generation % 26)), "blob does not belong to the stored generation");
    }

    /// <summary>
    /// From .../bin/Debug/net10.0/ this gives Debug. Without trimming the last separator,
    /// GetDirectoryName would only remove that separator and the result would be net10.0.
    /// </summary>
    private static string BuildConfiguration => Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)))!;
}
