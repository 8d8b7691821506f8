using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Bench.Rendering;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;

namespace Tetherfall.Bench.Navigation;

/// <summary>
/// The navigation of level 8's ship ending: baking the grid over its start points and door (what the
/// frame the figures set out in pays), and one frame of agents crossing the landing pad, each following
/// its path and steering round the others.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
[MemoryDiagnoser]
public class ShipEndingNavigationBenchmark
{
    private Engine engine = null!;
    private Vector3[] points = null!;
    private NavigationAgent[] agents = null!;
    private Vector3[] homes = null!;
    private Vector3[] goals = null!;

    /// <summary>Agents crossing the pad at once (five is the most an ending sends; twelve is a crowd).</summary>
    [Params(5, 12)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = LevelScene.Open("Level8");
        var ending = SceneObject.FindFirst<SpaceShipEndingManager>() ?? throw new InvalidOperationException("level 8 has no ship ending");
        points = ending.startPoints.Select(p => p.Position).Append(ending.endPoint!.Position).ToArray();

        // Agents on a ring round the middle of the pad, each bound for the far side of it.
        var middle = ending.Transform.Position + new Vector3(0, 0, -3);
        homes = Enumerable.Range(0, Agents).Select(i => middle + Ring(i, 4f)).ToArray();
        goals = Enumerable.Range(0, Agents).Select(i => middle - Ring(i, 4f)).ToArray();
        agents = homes.Select(h =>
        {
            var o = new SceneObject("Runner");
            o.Transform.Position = h;
            var a = o.AddComponent<NavigationAgent>();
            a.speed = 6f;
            a.radius = 0.35f;
            return a;
        }).ToArray();
        engine.Frame(1f / 60f);
        NavigationWorld.For(engine).Prepare(homes.Concat(goals));
    }

    private Vector3 Ring(int i, float r) => new(r * MathF.Cos(i * MathF.Tau / Agents), 0f, r * MathF.Sin(i * MathF.Tau / Agents));

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public int BakeTheEndingsGrid()
    {
        var world = NavigationWorld.For(engine);
        world.Clear();
        return world.Prepare(points).WalkableCount;
    }

    /// <summary>Every agent sets out again from its place on the ring, then all take 30 steps of 1/60 s (most of the crossing, where they meet in the middle).</summary>
    [Benchmark(OperationsPerInvoke = 30)]
    public void CrossThePadStep()
    {
        for (var i = 0; i < agents.Length; i++)
        {
            agents[i].Warp(homes[i]);
            agents[i].SetDestination(goals[i]);
        }

        for (var s = 0; s < 30; s++)
        {
            foreach (var a in agents)
            {
                a.Step(1f / 60f);
            }
        }
    }
}
