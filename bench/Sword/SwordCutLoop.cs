using System.Diagnostics;

namespace Tetherfall.Bench.Sword;

/// <summary>
/// The sword's cut frame as a plain loop (<c>--sword-cut-loop [swings]</c>): the swing of
/// <see cref="SwordCutBenchmark"/> through three enemies, many times over. Prints the median, 90th
/// percentile and worst cut frame with the bytes it allocated, and the same for the slowest of the four
/// frames after each cut (the halves' first contacts). A loop also lets a profiler attach to a steady run.
/// </summary>
public static class SwordCutLoop
{
    private const int FramesAfter = 4;

    public static int Run(string[] args)
    {
        if (LoopArgs.Count(args, "--sword-cut-loop", 300, 1) is not { } swings)
        {
            return 2;
        }

        const int warmup = 20;
        var bench = new SwordCutBenchmark();
        bench.Setup();
        var cut = new double[swings];
        var after = new double[swings];
        var bytes = new long[swings];
        for (var i = -warmup; i < swings; i++)
        {
            bench.PlaceRow();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            bench.CutFrame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var worstAfter = 0.0;
            for (var k = 0; k < FramesAfter; k++)
            {
                var s = Stopwatch.GetTimestamp();
                bench.NextFrame();
                worstAfter = Math.Max(worstAfter, Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            }

            if (i >= 0)
            {
                cut[i] = elapsed;
                after[i] = worstAfter;
                bytes[i] = used;
            }
        }

        bench.Cleanup();
        Array.Sort(cut);
        Array.Sort(after);
        Array.Sort(bytes);
        Console.WriteLine(
            $"{swings} swings through {SwordCutBenchmark.Enemies} enemies. The cut frame: median {cut[swings / 2]:F2} ms, 90th percentile {cut[swings * 9 / 10]:F2} ms, worst {cut[^1]:F2} ms; allocated median {bytes[swings / 2] / 1024.0:F0} KB, most {bytes[^1] / 1024.0:F0} KB");
        Console.WriteLine(
            $"The slowest of the {FramesAfter} frames after it: median {after[swings / 2]:F2} ms, 90th percentile {after[swings * 9 / 10]:F2} ms, worst {after[^1]:F2} ms");
        return 0;
    }
}
