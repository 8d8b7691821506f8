/*
 * Picks what to run from the first argument alone. A known switch hands the arguments after it to
 * its own loop, whose result becomes the exit code.
 */
using BenchmarkDotNet.Running;
using Tetherfall.Bench.Rendering;

namespace Tetherfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window measurements run as plain loops: a benchmark harness cannot keep one window open across its runs.
        if (args.Length > 0 && args[0] == "--window-draw")
        {
            return WindowDrawLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--window-smoke")
        {
            return WindowSmoke.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--sword-cut-loop")
        {
            return Sword.SwordCutLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--sword-cut-alloc")
        {
            return Sword.SwordCutAllocations.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--sword-water-loop")
        {
            return Sword.SwordWaterLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--physics-step-loop")
        {
            return Physics.PhysicsStepLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--cutting-picture")
        {
            return Geometry.CuttingPicture.Run(args[1..]);
        }

        // Reached when no switch matched, with the arguments left whole so that the harness can
        // read its own options, such as filters. The exit code here is 0 whatever the benchmarks
        // report.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
