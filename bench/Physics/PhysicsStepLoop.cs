using System.Diagnostics;

namespace Tetherfall.Bench.Physics;

/// <summary>
/// The physics step of <see cref="PhysicsStepBenchmark"/> as a plain loop (<c>--physics-step-loop [steps]</c>):
/// blocks of bare library steps and of our steps taken in turn, so that both meet the same machine load.
/// Prints the median block of each and their ratio, and the contacts each world holds. A loop also lets
/// a profiler attach to a steady run.
/// </summary>
public static class PhysicsStepLoop
{
    private const int Block = 50;

    public static int Run(string[] args)
    {
        if (LoopArgs.Count(args, "--physics-step-loop", 2000, Block) is not { } steps)
        {
            return 2;
        }

        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        var blocks = steps / Block;
        var bare = new double[blocks];
        var ours = new double[blocks];
        for (var b = -4; b < blocks; b++)
        {
            var s = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                bench.BareStep();
            }

            var tb = Stopwatch.GetElapsedTime(s).TotalMilliseconds / Block;
            s = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                bench.OurStep();
            }

            var to = Stopwatch.GetElapsedTime(s).TotalMilliseconds / Block;
            if (Environment.GetEnvironmentVariable("PHYSICS_LOOP_SERIES") is not null && b % 10 == 0)
            {
                var (cb, co) = bench.ContactCounts();
                var (pb, po) = bench.ContactPoints();
                Console.WriteLine($"block {b}: bare {tb:F3} ms ({cb} contacts, {pb} points), ours {to:F3} ms ({co} contacts, {po} points)");
            }

            if (b >= 0)
            {
                bare[b] = tb;
                ours[b] = to;
            }
        }

        var (bareContacts, ourContacts) = bench.ContactCounts();
        var (barePoints, ourPoints) = bench.ContactPoints();
        bench.Cleanup();
        var ratios = new double[blocks];
        for (var i = 0; i < blocks; i++)
        {
            ratios[i] = ours[i] / bare[i];
        }

        Array.Sort(bare);
        Array.Sort(ours);
        Array.Sort(ratios);
        Console.WriteLine($"{blocks} blocks of {Block} steps each way. Bare step median {bare[blocks / 2]:F3} ms, ours {ours[blocks / 2]:F3} ms; ratio of a block to the bare block before it: median {ratios[blocks / 2]:F3}, middle half {ratios[blocks / 4]:F3}-{ratios[blocks * 3 / 4]:F3}");
        Console.WriteLine($"Contacts held: bare {bareContacts} ({barePoints} points), ours {ourContacts} ({ourPoints} points)");
        return 0;
    }
}
