/*
 * Hands the window host two callbacks and prints statistics from what they collect. One stores the
 * latest frame timings; the other steps the bot or the shop tap, waits out the warm-up, then adds
 * one entry to each sample list. Those lists grow together, so one index means the same frame in
 * all of them. The report is built only after the host returns, and needs at least one sample
 * because the median and percentile helpers index into sorted values.
 */
using System.Diagnostics;
using System.Globalization;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Hosts;

namespace Tetherfall.App;

/// <summary>
/// Measures a level played by the bot in the window on the real clock, with the frame rate unlocked:
/// the interval between frames, this process's own time for the update and for issuing the draw calls,
/// the bytes each frame allocated, and the peak resident memory of the process. With the shop, the level
/// stays on its start screen and the shop is opened through the input layer, as a player taps it; the
/// frames measured are those of the open shop, its stand turning.
/// </summary>
public static class WindowBench
{
    public static int Run(Engine engine, int level, int frames, int seed, bool multisampling, bool shop, TextWriter output)
    {
        // Counted from the first frame in a level run, but from the frame the shop was seen open
        // in a shop run: if that was frame 70, measuring is switched on at frame 130.
        const int warmUp = 60;
        var shopOpenedAt = 0;
        var bot = new AutoplayBot(engine, level, level, seed);
        var intervals = new List<double>(frames);
        var update = new List<double>(frames);
        var submit = new List<double>(frames);
        var present = new List<double>(frames);
        var bytes = new List<long>(frames);
        // A tuple per frame, added beside the timings so that a slow frame can be printed with
        // what it drew.
        var drawn = new List<(int Meshes, int Culled, int Particles, int Shadows, int CulledShadows)>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var measuring = false;
        var gen2Before = 0;
        var cpuBefore = TimeSpan.Zero;
        // Overwritten by each FrameMeasured call, so AfterFrame reads whatever was reported last.
        WindowFrameTimes times = default;

        engine.Scenes.LoadSceneImmediate(0);
        var code = WindowHost.Run(engine, new WindowOptions
        {
            Autoplay = true,
            VSync = false,
            Uncapped = true,
            Antialiasing = multisampling,
            Title = "Tetherfall window bench",
            FrameMeasured = t => times = t,
            AfterFrame = frame =>
            {
                // In a shop run the bot is never stepped, which is what leaves the level on its
                // start screen.
                if (shop)
                {
                    shopOpenedAt = OpenShop(engine, frame, shopOpenedAt);
                }
                else
                {
                    bot.AfterFrame();
                }

                // Both readings are taken before any sample is stored, so the bench's own list
                // growth and renderer lookup stay out of this frame's figures. The byte count
                // covers this thread only, and includes what the bot step above allocated.
                var now = clock.Elapsed.TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                if (measuring)
                {
                    intervals.Add(now - last);
                    update.Add(times.UpdateMs);
                    submit.Add(times.DrawSubmitMs);
                    present.Add(times.PresentMs);
                    bytes.Add(allocated - allocatedBefore);
                    var world = engine.DrawLayers.OfType<Tetherfall.Platform.Rendering.WorldRenderer>().FirstOrDefault();
                    // Without a world renderer a row of zeros is still added, since skipping it
                    // would shift later rows against the other lists.
                    drawn.Add(world is null ? default : (world.DrawnMeshes, world.CulledMeshes, world.DrawnParticles, world.DrawnShadows, world.CulledShadows));
                }
                else if (shop ? shopOpenedAt > 0 && frame == shopOpenedAt + warmUp : frame == warmUp)
                {
                    measuring = true;
                    gen2Before = GC.CollectionCount(2);
                    using var me = Process.GetCurrentProcess();
                    cpuBefore = me.TotalProcessorTime;
                }

                last = now;
                // Read afresh instead of reusing the earlier value, so that the allocations made
                // while recording are not charged to the next frame.
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                // Gives up once the frame number passes 660, as a shop run would otherwise wait
                // without end. No samples exist by then, so the run cannot report success.
                if (shop && shopOpenedAt == 0 && frame > ShopTapFrame + 600)
                {
                    output.WriteLine("window bench: the shop did not open");
                    return false;
                }

                // A shop run stops only when enough frames are in. A level run may stop sooner,
                // when the bot is done or the level is won or lost, so the report divides by the
                // number of samples and not by the number asked for.
                return (shop || (!bot.Done && !LevelOver())) && intervals.Count < frames;
            },
        });

        using var self = Process.GetCurrentProcess();
        // Sums the time of all threads, so the figure per frame can exceed the frame interval. The
        // peak memory below covers the whole life of the process, loading and warm-up included.
        var cpuMs = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        var peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        if (code != 0)
        {
            return code;
        }

        if (intervals.Count == 0)
        {
            output.WriteLine("window bench: the level ended before the warm-up was over");
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        var shots = bot.Report.Levels.Sum(l => l.Shots);
        output.WriteLine(shop
            ? string.Format(inv, "window: the shop on level {0}'s start screen, {1}x{2}, multisampling {3}: {4} frames measured after {5} warm-up frames with the shop open",
                level, Screen.Width, Screen.Height, multisampling ? "on" : "off", intervals.Count, warmUp)
            : string.Format(inv, "window: level {0}, {1}x{2}, multisampling {3}: {4} frames measured after {5} warm-up frames, {6} shots fired",
                level, Screen.Width, Screen.Height, multisampling ? "on" : "off", intervals.Count, warmUp, shots));
        output.WriteLine(string.Format(inv, "frame interval: median {0:0.00} ms, 99th percentile {1:0.00} ms, worst {2:0.00} ms ({3:0} frames a second at the median)",
            Median(intervals), P99(intervals), intervals.Max(), 1000.0 / Median(intervals)));
        output.WriteLine(string.Format(inv, "our own CPU time a frame: update median {0:0.000} ms (99th percentile {1:0.000}), draw submission median {2:0.000} ms (99th percentile {3:0.000}); handing the frame to the display median {4:0.00} ms",
            Median(update), P99(update), Median(submit), P99(submit), Median(present)));
        // The software rasteriser draws on threads of its own, which the frame interval hides on a busy machine.
        output.WriteLine(string.Format(inv, "processor time of the whole process a frame (every thread, the GL driver's included): {0:0.00} ms", cpuMs / intervals.Count));
        output.WriteLine(string.Format(inv, "allocated per frame: mean {0:0.0} B, most in one frame {1} B; gen2 collections while measuring: {2}",
            bytes.Average(), bytes.Max(), GC.CollectionCount(2) - gen2Before));
        // Sorts frame indices rather than intervals, so the other lists can be looked up for the
        // same five frames.
        var slowest = Enumerable.Range(0, intervals.Count).OrderByDescending(i => intervals[i]).Take(5)
            .Select(i => string.Format(inv, "{0:0.0} ({1:0.0} + {2:0.0} + {3:0.0}; {4} meshes, {5} particles)", intervals[i], update[i], submit[i], present[i], drawn[i].Meshes, drawn[i].Particles));
        output.WriteLine("slowest frames, interval (update + draw submission + display) in ms: " + string.Join(", ", slowest));
        // Each median is sorted on its own, so the numbers in this line need not come from one
        // frame.
        output.WriteLine(string.Format(inv, "drawn a frame: median {0} meshes ({1} culled), {2} shadows ({3} culled), {4} particles; most particles in a frame {5}",
            drawn.Select(d => d.Meshes).Order().ElementAt(drawn.Count / 2), drawn.Select(d => d.Culled).Order().ElementAt(drawn.Count / 2),
            drawn.Select(d => d.Shadows).Order().ElementAt(drawn.Count / 2), drawn.Select(d => d.CulledShadows).Order().ElementAt(drawn.Count / 2),
            drawn.Select(d => d.Particles).Order().ElementAt(drawn.Count / 2), drawn.Max(d => d.Particles)));
        var gc = GC.GetGCMemoryInfo();
        output.WriteLine(string.Format(inv, "peak memory (resident): {0:0} MB; managed heap now {1:0} MB ({2:0} MB committed)",
            peakMb, gc.HeapSizeBytes / (1024.0 * 1024.0), gc.TotalCommittedBytes / (1024.0 * 1024.0)));
        return 0;
    }

    /// <summary>The frame the start screen's shop button is tapped at, once the screen has settled.</summary>
    private const int ShopTapFrame = 60;

    /// <summary>Taps the shop button and holds it for a few frames; returns the frame the shop was first seen open (0 before).</summary>
    private static int OpenShop(Engine engine, int frame, int openedAt)
    {
        if (openedAt > 0)
        {
            return openedAt;
        }

        if (UiManager.instance is { } ui && ui.Alive() && ui.ShopOpen)
        {
            return frame;
        }

        // Press and release fall six frames apart, at 60 and 66. If no enabled button of that name
        // is found, nothing is pressed and the frame limit in Run ends the wait.
        if (frame == ShopTapFrame)
        {
            var button = SceneObject.FindAll<Tetherfall.Platform.Interface.Button>().FirstOrDefault(b => b.SceneObject.Name == "ShopButton" && b.IsActiveAndEnabled);
            if (button?.SceneObject.RectTransform is { } rt)
            {
                engine.Input.Press(rt.ScreenRect.Center);
            }
        }
        else if (frame == ShopTapFrame + 6)
        {
            engine.Input.Release();
        }

        return 0;
    }

    /// <summary>
    /// Takes the upper middle value without averaging: of four values, the third smallest. An empty
    /// list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// The index is cut down to a whole number: 250 values give 247.5, so index 247. With few
    /// samples this is simply the largest, as 50 values give index 49.
    /// </summary>
    private static double P99(List<double> values) => values.Order().ElementAt((int)(values.Count * 0.99));

    private static bool LevelOver()
    {
        var ui = UiManager.instance;
        var gm = GameManager.instance;
        return (ui.Alive() && ui.FinishGame) || (gm.Alive() && gm.loseGame);
    }
}
