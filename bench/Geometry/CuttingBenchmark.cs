using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Geometry;

/// <summary>
/// The geometry of a cut: a 2,016-triangle capsule (an enemy's limb, finely made) cut by one slanted plane
/// with both caps and the hull points of both colliders; and the same limb split into four pieces by two
/// planes, every piece capped and given its hull. One cutter is reused, as the game reuses it.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class CuttingBenchmark
{
    private static readonly Plane Slant = Plane.Normalize(new Plane(new Vector3(0.3f, 1f, 0.2f), 0.1f));
    private static readonly Plane Across = Plane.Normalize(new Plane(new Vector3(1f, -0.2f, 0.1f), 0.02f));

    private readonly MeshCutter cutter = new();
    private readonly List<Vector3> hull = new();
    private readonly List<Mesh> pieces = new();
    private readonly List<Mesh> next = new();
    private Mesh limb = null!;

    [GlobalSetup]
    public void Setup()
    {
        limb = Primitives.Capsule(0.5f, 2f, 42, 12);
        var triangles = limb.Triangles.Length / 3;
        if (triangles < 2000)
        {
            throw new InvalidOperationException($"The limb has only {triangles} triangles.");
        }
    }

    [Benchmark]
    public int CutLimbWithCapsAndColliders()
    {
        var result = cutter.Cut(limb, Slant);
        HullPoints.Simplify(result.Positive!.Vertices, hull);
        var points = hull.Count;
        HullPoints.Simplify(result.Negative!.Vertices, hull);
        return points + hull.Count;
    }

    [Benchmark]
    public int SplitLimbIntoFour()
    {
        pieces.Clear();
        pieces.Add(limb);
        foreach (var plane in new[] { Slant, Across })
        {
            next.Clear();
            foreach (var piece in pieces)
            {
                var result = cutter.Cut(piece, plane, 1);
                if (result.IsCut)
                {
                    next.Add(result.Negative!);
                    next.Add(result.Positive!);
                }
                else
                {
                    next.Add(piece);
                }
            }

            pieces.Clear();
            pieces.AddRange(next);
        }

        if (pieces.Count != 4)
        {
            throw new InvalidOperationException($"{pieces.Count} pieces instead of 4.");
        }

        var points = 0;
        foreach (var piece in pieces)
        {
            HullPoints.Simplify(piece.Vertices, hull);
            points += hull.Count;
        }

        return points;
    }

    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
