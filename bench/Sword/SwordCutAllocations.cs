using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Tetherfall.Bench.Sword;

/// <summary>
/// What the sword's cut frame allocates, by type (<c>--sword-cut-alloc [swings]</c>): the runtime's
/// allocation samples (one about every 100 KB of a thread's allocations, naming the type of the object that
/// crossed the mark) are counted while the swings of <see cref="SwordCutBenchmark"/> run, so over a few
/// hundred swings the share of each type is known to a few per cent. Prints the exact bytes per cut too.
/// </summary>
public static class SwordCutAllocations
{
    public static int Run(string[] args)
    {
        if (LoopArgs.Count(args, "--sword-cut-alloc", 200, 1) is not { } swings)
        {
            return 2;
        }

        var bench = new SwordCutBenchmark();
        bench.Setup();
        for (var i = 0; i < 20; i++)
        {
            bench.PlaceRow();
            bench.CutFrame();
        }

        using var listener = new AllocationSampler();
        long total = 0;
        for (var i = 0; i < swings; i++)
        {
            bench.PlaceRow();
            var from = DateTime.UtcNow;
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.CutFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            listener.Windows.Add((from, DateTime.UtcNow));
        }

        // What the last swing's halves hold: the meshes a cut has to make, against which the bytes above stand.
        long held = 0;
        var halves = 0;
        foreach (var filter in Tetherfall.Platform.Core.SceneObject.FindAll<Tetherfall.Platform.Rendering.MeshFilter>())
        {
            if (filter.SceneObject.Layer == Slicing.SliceTest.BakedLayer && filter.GetComponent<Tetherfall.Platform.Geometry.Cutting.Sliceable>() is not null && filter.SharedMesh is { } mesh)
            {
                halves++;
                held += (mesh.Vertices.Length * 12L) + (mesh.Normals.Length * 12L) + (mesh.UV.Length * 8L) + (mesh.Colors.Length * 16L);
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    held += mesh.GetTriangles(s).Length * 4L;
                }
            }
        }

        bench.Cleanup();
        Thread.Sleep(500);
        var samples = listener.Tally();
        var sampled = samples.Sum(s => s.Value);
        Console.WriteLine($"{swings} swings through {SwordCutBenchmark.Enemies} enemies: {total / swings / 1024.0:F0} KB a cut frame, {total / swings / SwordCutBenchmark.Enemies / 1024.0:F0} KB an enemy; {sampled} samples");
        Console.WriteLine($"The last swing's {halves} halves hold {held / 1024.0:F0} KB of mesh arrays ({held / Math.Max(1, halves) / 1024.0:F1} KB each)");
        foreach (var (type, count) in samples.OrderByDescending(s => s.Value))
        {
            Console.WriteLine($"{100.0 * count / Math.Max(1, sampled),5:F1} %  {type}");
        }

        return 0;
    }

    private sealed class AllocationSampler : EventListener
    {
        // Samples reach the listener on a thread of their own, some time after the allocation: they are told
        // apart by their time stamps, against the windows of the cut frames.
        public readonly List<(DateTime From, DateTime To)> Windows = new();
        private readonly ConcurrentQueue<(DateTime At, string Type)> seen = new();

        public Dictionary<string, long> Tally()
        {
            var counts = new Dictionary<string, long>();
            foreach (var (at, type) in seen)
            {
                if (Windows.Any(w => at >= w.From && at <= w.To))
                {
                    counts[type] = counts.GetValueOrDefault(type) + 1;
                }
            }

            return counts;
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // GC keyword, verbose level: the allocation ticks.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            {
                return;
            }

            var index = e.PayloadNames!.IndexOf("TypeName");
            var name = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
            seen.Enqueue((e.TimeStamp.ToUniversalTime(), name));
        }
    }
}
