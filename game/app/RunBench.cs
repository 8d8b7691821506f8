using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using EzScene;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;

namespace Tetherfall.App;

/// <summary>
/// Measures a whole run of the bot over several levels on the headless host, as a player's process
/// would run it: time from process start to the start screen, game seconds against wall seconds, the
/// frames of play after each level's first frame, compilation on the main thread, collections (and
/// whether anything forced one), what each level switch costs the main thread, and the preference
/// saves' share of the main thread.
/// </summary>
public static class RunBench
{
    /// <summary>A frame of play slower than this is counted as a hitch.</summary>
    public const double HitchMs = 8.0;

    private struct FrameSample
    {
        public double Ms;
        public long Bytes;

        // Allocated by every thread of the process in the frame (workers compiling copy code, the content check):
        // exact in the frames of a level switch (but for the start of its first frame, not known to be one until it
        // has run), elsewhere to within the runtime's allocation quanta, a few KB a thread.
        public long AllBytes;
        public double JitMs;

        // Time the runtime held every thread for a collection in this frame.
        public double GcPauseMs;
        // Collections that ended in this frame, by the generation each collected.
        public int Gen0;
        public int Gen1;
        public int Gen2;
        public bool Switching;
        public int Level;
        public int FrameInLevel;
    }

    public static int Run(Engine engine, int first, int last, int seed, TextWriter output)
    {
        // Listening to the runtime's events takes a few tens of milliseconds to set up (it describes every event
        // by reflection), which would be start-up time no player's run has; it is set up beside it instead.
        var listening = Task.Run(() => new CollectionListener());
        var bot = new AutoplayBot(engine, first, last, seed);
        var saves = new List<double>();
        engine.Preferences.SaveTimesMs = saves;
        var loadedThisFrame = false;
        engine.Scenes.SceneLoaded += (_, _) => loadedThisFrame = true;

        var samples = new List<FrameSample>(16384);
        var sw = new Stopwatch();
        double startScreenSeconds = -1;
        var startCollections = (Count: 0, PausedMs: 0.0);
        var inv = CultureInfo.InvariantCulture;
        var frameInLevel = 0;
        var currentLevel = 0;
        var switchingUntilNextFrame = false;

        var botTicks = 0L;
        double? startScreenCpuMs = null;
        var loadWatch = Stopwatch.StartNew();
        engine.Scenes.LoadSceneImmediate(0);
        loadWatch.Stop();
        for (var i = 0; i < 60 * 60 * 30 * (last - first + 1) && !bot.Done; i++)
        {
            loadedThisFrame = false;
            var startScreenDrawn = LevelOnScreen(engine) > 0;
            var loadingBefore = engine.Scenes.IsLoading || engine.Scenes.IsPreparing;
            var before = GC.GetAllocatedBytesForCurrentThread();

            // The exact count of every thread's bytes holds every thread still to read their allocation buffers, and
            // the runtime reports each such hold to the collection listener as an event, which the listener's thread
            // receives as new objects: read so twice in every frame, that alone was 20 MB of the run's garbage and
            // every collection of its play. It is read exactly only where a switch's figure needs it.
            var exactBytes = loadingBefore || switchingUntilNextFrame;
            var allBefore = GC.GetTotalAllocatedBytes(precise: exactBytes);
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var pauseBefore = GC.GetTotalPauseDuration();
            var g0 = GC.CollectionCount(0);
            var g1 = GC.CollectionCount(1);
            var g2 = GC.CollectionCount(2);
            sw.Restart();
            engine.Frame(1f / 60f);
            sw.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var endsInSwitch = loadingBefore || loadedThisFrame || engine.Scenes.IsLoading || engine.Scenes.IsPreparing || switchingUntilNextFrame;
            var allAllocated = GC.GetTotalAllocatedBytes(precise: endsInSwitch) - allBefore;
            var jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
            var level = LevelOnScreen(engine);
            if (level != currentLevel || loadedThisFrame)
            {
                frameInLevel = 0;
                currentLevel = level;
            }

            // The first frame that began with the first level's start screen in place is the first that shows it.
            if (startScreenSeconds < 0 && startScreenDrawn)
            {
                startScreenSeconds = SinceProcessStart();
                startScreenCpuMs = MainThreadCpuMs();
                startCollections = (GC.CollectionCount(0), GC.GetTotalPauseDuration().TotalMilliseconds);

                // A player looks at the start screen far longer than the rest of the content check takes;
                // the bot, quicker than any player, lets it finish here rather than in its first press.
                engine.AwaitContentCheck();
            }

            // A switch runs from the frame a load is asked for or the next scene starts being built behind the
            // fade, to the frame after the scene switched in, where everything in it starts.
            var switching = endsInSwitch;
            switchingUntilNextFrame = loadedThisFrame;
            var collected0 = GC.CollectionCount(0) - g0;
            var collected1 = GC.CollectionCount(1) - g1;
            var collected2 = GC.CollectionCount(2) - g2;
            samples.Add(new FrameSample
            {
                Ms = sw.Elapsed.TotalMilliseconds,
                Bytes = allocated,
                AllBytes = allAllocated,
                JitMs = jit,
                GcPauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds,
                // A collection of generation n counts in the counts of every generation up to n.
                Gen0 = collected0 - collected1,
                Gen1 = collected1 - collected2,
                Gen2 = collected2,
                Switching = switching,
                Level = level,
                FrameInLevel = frameInLevel++,
            });
            var botStarted = Stopwatch.GetTimestamp();
            bot.AfterFrame();
            botTicks += Stopwatch.GetTimestamp() - botStarted;
        }

        var wall = SinceProcessStart();
        var cpuMs = MainThreadCpuMs();
        engine.Preferences.SaveTimesMs = null;
        var gameSeconds = bot.Report.Levels.Sum(l => l.Seconds);
        output.WriteLine(string.Format(inv, "run: levels {0}-{1}, seed {2}: {3} of {4} won, {5} frames, {6:0.0} s of game in {7:0.00} s from process start: {8:0.0} times real time",
            first, last, seed, bot.Report.Levels.Count(l => l.Won), last - first + 1, samples.Count, gameSeconds, wall, gameSeconds / wall));
        output.WriteLine(string.Format(inv, "wall time: {0:0.00} s in frames of play, {1:0.00} s in level switches, {2:0.00} s before the first frame and between frames (the bot's own work {3:0.00} s of it){4}",
            samples.Where(s => !s.Switching).Sum(s => s.Ms) / 1000, samples.Where(s => s.Switching).Sum(s => s.Ms) / 1000, wall - samples.Sum(s => s.Ms) / 1000,
            Stopwatch.GetElapsedTime(0, botTicks).TotalSeconds,
            cpuMs is { } cpu ? string.Format(inv, "; the main thread was on the processor {0:0.00} s of the {1:0.00} s", cpu / 1000, wall) : ""));
        output.WriteLine(string.Format(inv, "start-up: process start to the end of the first frame that shows the start screen {0:0.000} s ({5}first scene built in {1:0.0} ms; {3} collections, {4:0.0} ms paused for them); the whole content check, beside it, done after {2}",
            startScreenSeconds, loadWatch.Elapsed.TotalMilliseconds, GameMain.ContentCheckDone is { } done ? string.Format(inv, "{0:0.000} s", SinceProcessStart(done)) : "the run",
            startCollections.Count, startCollections.PausedMs,
            startScreenCpuMs is { } startCpu ? string.Format(inv, "the main thread on the processor {0:0} ms of it; ", startCpu) : ""));

        // Play: every frame in a level after its first one, outside switches.
        var play = samples.Where(s => s.Level > 0 && s.FrameInLevel > 0 && !s.Switching).ToList();
        if (play.Count > 0)
        {
            var sorted = play.Select(s => s.Ms).Order().ToArray();
            var worst = play.MaxBy(s => s.Ms);
            output.WriteLine(string.Format(inv, "play: {0} frames, median {1:0.000} ms, 99th percentile {2:0.000} ms, worst {3:0.000} ms (level {4}, frame {5}, {6:0.0} ms compiling, {9:0.0} ms collecting); {7} frames over {8} ms",
                play.Count, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], worst.Ms, worst.Level, worst.FrameInLevel, worst.JitMs, play.Count(s => s.Ms > HitchMs), HitchMs, worst.GcPauseMs));
            var most = play.MaxBy(s => s.Bytes);
            output.WriteLine(string.Format(inv, "play allocations: mean {0:0.0} B a frame, most in one frame {1} B (level {2}, frame {3}); by all threads about {4:0} KB in all",
                play.Average(s => (double)s.Bytes), most.Bytes, most.Level, most.FrameInLevel, play.Sum(s => s.AllBytes) / 1024.0));
            output.WriteLine(string.Format(inv, "collections during play: gen0 {0}, gen1 {1}, gen2 {2}",
                play.Sum(s => s.Gen0), play.Sum(s => s.Gen1), play.Sum(s => s.Gen2)));
        }

        output.WriteLine(string.Format(inv, "compiling on the main thread: {0:0} ms in the frames ({1:0} ms during play), {2:0} ms for the whole process so far",
            samples.Sum(s => s.JitMs), play.Sum(s => s.JitMs), System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds));

        // Level switches: each run of switching frames.
        var switches = new List<(double WorstMs, double TotalMs, long Bytes, int Frames, int From, int To, int Gen2, int WorstAt, double WorstJitMs, double WorstGcMs, int Collections, long AllBytes)>();
        for (var i = 0; i < samples.Count; i++)
        {
            if (!samples[i].Switching)
            {
                continue;
            }

            var start = i;
            while (i < samples.Count && samples[i].Switching)
            {
                i++;
            }

            var span = samples.Skip(start).Take(i - start).ToList();
            switches.Add((span.Max(s => s.Ms), span.Sum(s => s.Ms), span.Sum(s => s.Bytes), span.Count, start > 0 ? samples[start - 1].Level : 0, samples[Math.Min(i, samples.Count - 1)].Level, span.Sum(s => s.Gen2),
                span.IndexOf(span.MaxBy(s => s.Ms)), span.MaxBy(s => s.Ms).JitMs, span.MaxBy(s => s.Ms).GcPauseMs, span.Sum(s => s.Gen0 + s.Gen1 + s.Gen2), span.Sum(s => s.AllBytes)));
        }

        // The first load, out of the start-up scene, is part of start-up; every later switch is one of play, also those
        // into and out of a scene between levels (the sword's assembly, shown as level 0).
        var between = switches.Skip(1).ToList();
        foreach (var s in switches)
        {
            output.WriteLine(string.Format(inv, "  switch {0} -> {1}: {2} frames, worst {3:0.0} ms (frame {7} of the switch, {8:0.0} ms compiling, {9:0.0} ms collecting), {4:0.0} ms in all, {5:0} KB allocated ({11:0} KB by all threads), {10} collections ({6} gen2)",
                s.From, s.To, s.Frames, s.WorstMs, s.TotalMs, s.Bytes / 1024.0, s.Gen2, s.WorstAt + 1, s.WorstJitMs, s.WorstGcMs, s.Collections, s.AllBytes / 1024.0));
        }

        if (between.Count > 0)
        {
            var worstSwitch = between.MaxBy(s => s.WorstMs);
            output.WriteLine(string.Format(inv, "level switches: {0}; worst frame of a switch {1:0.0} ms ({2} -> {3}); allocated per switch: mean {4:0} KB, most {5:0} KB (by all threads: mean {6:0} KB, most {7:0} KB)",
                between.Count, worstSwitch.WorstMs, worstSwitch.From, worstSwitch.To, between.Average(s => s.Bytes) / 1024.0, between.Max(s => s.Bytes) / 1024.0, between.Average(s => s.AllBytes) / 1024.0, between.Max(s => s.AllBytes) / 1024.0));
        }

        using (var gcEvents = listening.Result)
        {
            gcEvents.Report(output, inv);
        }

        if (saves.Count > 0)
        {
            var s = saves.Order().ToArray();
            output.WriteLine(string.Format(inv, "preference saves: {0}, main thread time per save: least {1:0.000} ms, median {2:0.000} ms, most {3:0.000} ms",
                s.Length, s[0], s[s.Length / 2], s[^1]));
        }

        return bot.Report.AllWon ? 0 : 1;
    }

    private static double SinceProcessStart() => SinceProcessStart(DateTime.Now);

    /// <summary>
    /// How long the calling thread has run on a processor since it began, from the kernel's scheduler statistics
    /// (Linux); null where they cannot be read. Unlike the wall clock it leaves out the time the thread waited:
    /// for a worker, a lock or a processor another process held.
    /// </summary>
    private static double? MainThreadCpuMs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ');
            return long.TryParse(end > 0 ? text[..end] : text, NumberStyles.None, CultureInfo.InvariantCulture, out var ns) ? ns / 1e6 : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static double SinceProcessStart(DateTime moment)
    {
        using var p = Process.GetCurrentProcess();
        return (moment - p.StartTime).TotalSeconds;
    }

    private static int LevelOnScreen(Engine engine)
    {
        if (!EzSceneLoader.IsAlive)
        {
            return 0;
        }

        var active = engine.Scenes.ActiveScene;
        var scenes = EzSceneLoader.EzScenes;
        return scenes.IsLevelScene(active) ? scenes.GetLevelNiceIndex(active) : 0;
    }

    /// <summary>Counts the runtime's collections by generation and whether the program asked for them.</summary>
    private sealed class CollectionListener : EventListener
    {
        private const int GcStartEvent = 1;
        private const uint InducedReason = 1;
        private const uint InducedNotForcedReason = 7;
        private readonly int[] byGeneration = new int[3];
        private int forced;
        private int before = -1;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);

                // Every collection collects generation 0: the count so far is what was missed.
                before = GC.CollectionCount(0);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventId != GcStartEvent || e.Payload is null || e.PayloadNames is null)
            {
                return;
            }

            var depth = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("Depth")], CultureInfo.InvariantCulture);
            var reason = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("Reason")], CultureInfo.InvariantCulture);
            lock (byGeneration)
            {
                byGeneration[Math.Min(depth, 2u)]++;
                if (reason is InducedReason or InducedNotForcedReason)
                {
                    forced++;
                }
            }
        }

        public void Report(TextWriter output, IFormatProvider inv)
        {
            // The runtime hands its events over on a thread of its own, a little later.
            Thread.Sleep(500);
            lock (byGeneration)
            {
                output.WriteLine(string.Format(inv, "collections in the run: gen0 {0}, gen1 {1}, gen2 {2}; asked for by the program: {3}{4}",
                    byGeneration[0], byGeneration[1], byGeneration[2], forced,
                    before > 0 ? string.Format(inv, " (and {0} before the count began, whose reasons are not known)", before) : ""));
            }
        }
    }
}
