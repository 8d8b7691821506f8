/*
 * Runs the preference store, the log sink and the analytics writer against real files in a
 * temporary folder while chosen operations fail. FaultyFiles throws or wraps streams according to
 * its switches, and the now field is a hand-driven clock handed over as a delegate, so retry waits
 * pass without real waiting. A typical test sets a switch, changes a value, advances frames with
 * Frames, then checks the log, the number of write attempts and the bytes on disk. Clearing the
 * switch and moving the clock past the longest wait shows whether the store recovers.
 */
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Services.Analytics;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Storage;

/// <summary>
/// The real preference store, log file and analytics writer under failures a player's machine can have:
/// a full disk, a file they cannot read, a read-only folder, links planted where the game writes. Nothing
/// the player earned is lost, nothing crashes, and each failure is said once.
/// </summary>
public class FaultInjectionTests : IDisposable
{
    private const int FrameMs = 16;
    /// <summary>
    /// A new name per test instance, so tests cannot meet each other's files; Dispose removes the
    /// folder with everything in it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Milliseconds. Stores and sinks read it through a lambda, so adding to it moves their time
    /// forward at once.
    /// </summary>
    private long now = 1_000_000;

    public FaultInjectionTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    /// <summary>The real file operations, with switches that make each one fail as the machine would.</summary>
    private sealed class FaultyFiles : StoreFiles
    {
        public bool DiskFull;
        public bool ReadDenied;
        public bool FolderReadOnly;
        /// <summary>
        /// Counts attempts to open a file for writing, including those that are then refused.
        /// </summary>
        public int Writes;

        public override byte[] ReadAll(string path)
            => ReadDenied ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAll(path);

        public override Stream CreateExclusive(string path)
        {
            Writes++;
            if (FolderReadOnly)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }

            // The switch is passed as a delegate, not as its present value, so it can be flipped
            // after the stream has been opened.
            return new FullDiskStream(base.CreateExclusive(path), () => DiskFull);
        }

        /// <summary>
        /// Refuses renames as well, so a read-only folder also stops a damaged file from being
        /// moved aside.
        /// </summary>
        public override void Move(string from, string to, bool overwrite)
        {
            if (FolderReadOnly)
            {
                throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
            }

            base.Move(from, to, overwrite);
        }
    }

    private PreferenceStore Store(FaultyFiles files) => new(PrefsFile, files, () => now);

    /// <summary>
    /// Advances the clock before each flush and waits for the background write, so results do not
    /// depend on thread timing. 600 frames make 9.6 s.
    /// </summary>
    private void Frames(PreferenceStore store, int count)
    {
        for (var i = 0; i < count; i++)
        {
            now += FrameMs;
            store.FlushIfDirty();

            // The write runs off the frame; here it lands before the next frame, as on a disk that keeps up.
            store.WaitForWrites();
        }
    }

    [Fact]
    public void AFullDiskIsSaidOnceRetriedWithGrowingWaitsAndLosesNothing()
    {
        var files = new FaultyFiles();
        var store = Store(files);
        store.SetInt("vqBrundleCoins", 100);
        Frames(store, 1);
        // The last good file. The failed saves below must leave exactly these bytes.
        var saved = File.ReadAllBytes(PrefsFile);

        using var log = new LogCapture();
        files.DiskFull = true;
        // Drops the successful first save from the count, leaving the attempts made on the full
        // disk.
        files.Writes = 0;
        store.SetInt("vqBrundleCoins", 150);
        for (var f = 0; f < 600; f++)
        {
            // Play goes on changing the store every frame (ten seconds of it).
            store.SetInt("frame", f);
            Frames(store, 1);
        }

        Assert.Single(log.Errors, e => e.Contains("could not be saved") && e.Contains("No space left on device"));
        Assert.InRange(files.Writes, 3, 5); // at 0, 1, 3 and 7 s: waits of 1, 2, 4 s
        Assert.True(store.SaveFailing);
        Assert.Equal(saved, File.ReadAllBytes(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".tmp"), "a failed save leaves no temporary file");

        // The disk is freed: the next attempt writes everything, and says so once.
        files.DiskFull = false;
        // Jumps over whatever wait is pending, since none is longer than this.
        now += PreferenceStore.MaxRetryDelayMs;
        Frames(store, 2);
        Assert.False(store.SaveFailing);
        Assert.Single(log.Infos, i => i.Contains("saved") && i.Contains("again"));
        // Reads the file through a separate store with the ordinary file operations, which proves
        // the values reached the disk and not just memory.
        var back = new PreferenceStore(PrefsFile);
        Assert.Equal(150, back.GetInt("vqBrundleCoins"));
        Assert.Equal(599, back.GetInt("frame"));

        // A different failure later is said again.
        files.FolderReadOnly = true;
        store.SetInt("vqBrundleCoins", 200);
        Frames(store, 1);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("could not be saved")));
        Assert.Contains(log.Errors, e => e.Contains("denied"));
    }

    [Fact]
    public void TheWaitsBetweenRetriesGrowToAMinuteAndNoFurther()
    {
        var files = new FaultyFiles { DiskFull = true };
        var store = Store(files);
        store.SetInt("k", 1);
        Frames(store, 1);
        for (var n = 0; n < 12; n++)
        {
            // The division drops any remainder, so one more frame makes sure a full wait has
            // passed: 60,000 / 16 = 3750 frames, plus one, is 60,016 ms.
            Frames(store, (int)(PreferenceStore.MaxRetryDelayMs / FrameMs) + 1);
        }

        // Twelve minutes of waits of at most a minute: the store keeps trying, about once a minute in the end.
        Assert.InRange(files.Writes, 12, 20);
    }

    [Fact]
    public void AnUnreadableFileIsLeftAloneAndTheGameStartsEmpty()
    {
        // Writes a healthy file with the ordinary operations first, so there is something to lose.
        var original = new PreferenceStore(PrefsFile);
        original.SetInt("vqBrundleCoins", 5000);
        original.Save();
        var bytes = File.ReadAllBytes(PrefsFile);

        using var log = new LogCapture();
        var files = new FaultyFiles { ReadDenied = true };
        var store = Store(files);
        Assert.Equal(0, store.Count);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("could not be read", warning);
        Assert.Contains("denied", warning);

        store.SetInt("vqBrundleCoins", 0);
        // Tries both ways of saving, the per-frame flush and the explicit Save. A store that could
        // not read its file must not replace it, and zero writes shows that not even a temporary
        // file was tried.
        Frames(store, 100);
        store.Save();
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile));
        Assert.Equal(0, files.Writes);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADamagedFileInAReadOnlyFolderIsNeitherMovedNorWrittenOver()
    {
        // JSON cut off in the middle of a name, so it can be read but not parsed.
        File.WriteAllText(PrefsFile, "{ \"format\": 1, \"entr");
        using var log = new LogCapture();
        var files = new FaultyFiles { FolderReadOnly = true };
        var store = Store(files);
        Assert.Equal(0, store.Count);
        // No path is reported, because the move that would have kept the file aside was refused.
        Assert.Null(store.DamagedFileKeptAt);
        Assert.Contains(log.Warnings, w => w.Contains("damaged") && w.Contains("could not be kept aside"));

        store.SetInt("vqBrundleCoins", 7);
        Frames(store, 60);
        store.Save();
        Assert.Equal("{ \"format\": 1, \"entr", File.ReadAllText(PrefsFile));
        // The damaged file is alone in the folder: no temporary file and no second copy.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void SavesIntoAReadOnlyFolderAreSaidOnceAndLandWhenTheFolderOpens()
    {
        var files = new FaultyFiles { FolderReadOnly = true };
        using var log = new LogCapture();
        var store = Store(files);
        store.SetInt("LastPlayedLevelKey", 3);
        // 1200 frames are 19.2 s, long enough for several retries, yet one error is expected.
        Frames(store, 1200);
        Assert.Single(log.Errors);

        files.FolderReadOnly = false;
        now += PreferenceStore.MaxRetryDelayMs;
        Frames(store, 1);
        Assert.Equal(3, new PreferenceStore(PrefsFile).GetInt("LastPlayedLevelKey"));
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryPathIsReplacedNotWrittenThrough()
    {
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // The store writes its temporary file at this path, so following the link would overwrite
        // the outside file.
        File.CreateSymbolicLink(PrefsFile + ".tmp", outside);

        var store = new PreferenceStore(PrefsFile);
        store.SetInt("vqBrundleCoins", 12);
        store.Save();

        Assert.Equal("not the game's", File.ReadAllText(outside));
        // Renaming the link itself into place would leave a link here, so the kind is checked as
        // well as the content.
        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(PrefsFile));
        Assert.Equal(12, new PreferenceStore(PrefsFile).GetInt("vqBrundleCoins"));
    }

    [Fact]
    public void ALogFileOnAFullDiskDropsLinesSaysSoOnceAndClosesCleanly()
    {
        var path = Path.Combine(dir, "logs", "tetherfall.log");
        // Captured by the stream's lambda, so changing this local fills or frees the disk under
        // the open sink.
        var full = false;
        var complaints = new StringWriter();
        var sink = new FileLogSink(path, s => new FullDiskStream(s, () => full), () => now, complaints);
        Log.AddSink(sink);
        try
        {
            Log.Info("before the disk filled");
            full = true;
            for (var i = 0; i < 2000; i++)
            {
                now += 1;
                Log.Info("line {0}", i);
            }

            Assert.Single(complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            full = false;
            // Moves past the sink's retry delay, so the next line can be written along with the
            // notice about the lost ones.
            now += FileLogSink.RetryDelayMs;
            Log.Info("after the disk was freed");
        }
        finally
        {
            sink.Dispose();
        }

        // Read after the sink is disposed, when its output has been closed.
        var text = File.ReadAllText(path);
        Assert.Contains("before the disk filled", text);
        Assert.Contains("log lines were lost", text);
        Assert.Contains("after the disk was freed", text);

        // Full again at exit: closing does not throw.
        full = false;
        // Opened while there is room, then filled, so the failure meets the write and the close
        // and not the opening.
        var again = new FileLogSink(path, s => new FullDiskStream(s, () => full), () => now, TextWriter.Null);
        full = true;
        again.Write(new LogEntry(LogLevel.Info, "lost"));
        again.Dispose();
    }

    [Fact]
    public void LinksPlantedAtTheLogAndAnalyticsFilesAreNotWrittenThrough()
    {
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        var logPath = Path.Combine(dir, "logs", "tetherfall.log");
        Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
        File.CreateSymbolicLink(logPath, outside);
        // The neighbouring .1 name gets a link too, so neither path may lead to the outside file.
        File.CreateSymbolicLink(logPath + ".1", outside);

        using (var sink = new FileLogSink(logPath, null, () => now, TextWriter.Null))
        {
            sink.Write(new LogEntry(LogLevel.Info, "a line"));
        }

        Assert.Equal(FileKind.Regular, SafeFiles.KindOf(logPath));
        Assert.Contains("a line", File.ReadAllText(logPath));

        using var t = new TestEngine();
        Directory.CreateDirectory(t.DataFolder);
        var analytics = AnalyticsService.For(t.Engine);
        // Planted before the first event, so the writer meets the link when it first uses the
        // file.
        File.CreateSymbolicLink(analytics.FilePath, outside);
        analytics.ReportEvent("level_start", new Dictionary<string, object> { ["level"] = 1 });
        analytics.ReportEvent("level_start", new Dictionary<string, object> { ["level"] = 2 });
        // Two events but one warning: the refusal is not repeated per event.
        Assert.Single(t.Log.Warnings, w => w.Contains("symbolic link"));
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Fact]
    public void AnalyticsThatCannotBeWrittenAreSaidOnceAndTheEventsStillCount()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.GetDirectoryName(t.DataFolder)!);
        // An ordinary file takes the folder's name, so the folder cannot be created and writing
        // beneath it fails.
        File.WriteAllText(t.DataFolder, "a file where the data folder should be");
        var analytics = AnalyticsService.For(t.Engine);
        for (var i = 0; i < 50; i++)
        {
            analytics.ReportEvent("level_start", new Dictionary<string, object> { ["level"] = i });
        }

        Assert.Single(t.Log.Warnings, w => w.Contains("could not be written"));
        // Events are still recorded in memory when the file cannot be written.
        Assert.Equal(50, analytics.Sent.Count);
        Directory.Delete(Path.GetDirectoryName(t.DataFolder)!, recursive: true);
    }
}
