using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Geometry;

/// <summary>
/// The whole cut as the game asks for it, on a scene object with a mesh, renderer, box collider and body:
/// a slice in two (the copy made, both halves dressed with meshes, cut-face material, convex colliders and
/// bodies, the listener told) and a split into four by the fracture tool (messages, copies, children
/// sorted, the notification), followed by the physics world taking the new colliders in (its flush builds their shapes). Each
/// measured call works on a fresh object made before it.
/// </summary>
[Config(typeof(OneCallPerIteration))]
[MemoryDiagnoser]
public class SceneCuttingBenchmark
{
    private static readonly Plane Slant = Plane.Normalize(new Plane(new Vector3(0.3f, 1f, 0.2f), 0.1f));
    private static readonly Plane[] Cross = { Slant, Plane.Normalize(new Plane(new Vector3(1f, -0.2f, 0.1f), 0.02f)) };

    private Engine engine = null!;
    private Mesh limb = null!;
    private Material cutFace = null!;
    private SceneObject target = null!;
    private int told;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        limb = Primitives.Capsule(0.5f, 2f, 42, 12);
        cutFace = Material.Create(Color.Red);
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -3, 0);
        engine.Frame(1f / 60f);
    }

    [IterationSetup]
    public void MakeTarget()
    {
        engine.MakeCurrent();
        target = new SceneObject("Limb");
        target.AddComponent<MeshFilter>().mesh = limb;
        target.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(Color.White);
        target.AddComponent<CapsuleCollider>();
        target.AddComponent<Rigidbody>().Mass = 3f;
        target.AddComponent<Sliceable>().CutFaceMaterial = cutFace;
        target.AddComponent<FractureTool>().CutFaceMaterial = cutFace;
        engine.Frame(1f / 60f);
    }

    [IterationCleanup]
    public void RemovePieces()
    {
        foreach (var o in SceneObject.FindAll<MeshFilter>())
        {
            if (o.Name == "Limb")
            {
                EngineObject.DestroyImmediate(o.SceneObject);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();
        if (told == 0)
        {
            throw new InvalidOperationException("No cut was reported.");
        }
    }

    [Benchmark]
    public void SliceInTwo()
    {
        var sliceable = target.GetComponent<Sliceable>()!;
        sliceable.AddSliceListener((_, _, _, _) => told++);
        if (!sliceable.Slice(Slant))
        {
            throw new InvalidOperationException("The slice missed.");
        }

        PhysicsWorld.For(engine).Flush();
    }

    [Benchmark]
    public void SplitIntoFour()
    {
        var tool = target.GetComponent<FractureTool>()!;
        tool.AddPostSplitListener((_, _, _) => told++);
        if (tool.Split(Cross).Count != 4)
        {
            throw new InvalidOperationException("The split did not make four pieces.");
        }

        PhysicsWorld.For(engine).Flush();
    }

    private sealed class OneCallPerIteration : ManualConfig
    {
        public OneCallPerIteration()
        {
            AddJob(Job.ShortRun
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithIterationCount(60)
                .WithWarmupCount(10));
        }
    }
}
