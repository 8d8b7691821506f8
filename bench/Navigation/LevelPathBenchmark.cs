using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Bench.Rendering;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;

namespace Tetherfall.Bench.Navigation;

/// <summary>
/// A path from the start to the end of the longest level ("Timber", 102 units of walkway, bridges and
/// yards) on the grid baked from its static colliders at half-unit cells; the bake itself is not measured.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
[MemoryDiagnoser]
public class LevelPathBenchmark
{
    private readonly List<Vector3> path = new();
    private Engine engine = null!;
    private NavGrid grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = LevelScene.Open("Level7");
        grid = NavGrid.Bake(new Vector2(-16, -6), new Vector2(16, 108), 0.5f, top: 12f, layerMask: ~(1 << 9));
        if (!grid.FindPath(From, To, path))
        {
            throw new InvalidOperationException("no path across the level");
        }
    }

    private static Vector3 From => new(0f, 0f, 0f);

    private static Vector3 To => new(0f, 0f, 100f);

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public int PathAcrossTheLevel()
    {
        grid.FindPath(From, To, path);
        return path.Count;
    }
}
