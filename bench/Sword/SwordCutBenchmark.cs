using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Slicing;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Bench.Sword;

/// <summary>
/// The frame of the sword range in which one swing cuts three of the game's enemies: the three stand in a
/// row along the resting blade, the finger went down in the frame before (so the edge is live now), and
/// this frame's physics step finds all three on the edge. Each enemy is baked into one mesh and cut in
/// two, the halves are thrown and slow motion begins. Every iteration starts from three fresh enemies.
/// </summary>
[Config(typeof(Config))]
public class SwordCutBenchmark
{
    public const int Enemies = 3;

    private Engine engine = null!;
    private SwordController sword = null!;
    private SlowMotionCreator slowMotion = null!;
    private SceneObject enemyTemplate = null!;
    private readonly List<SceneObject> placed = new();

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One swing a measurement: each needs its own fresh enemies. The game's published build runs
            // code compiled ahead of time from the first swing; here the cutting code is compiled as it
            // runs, in full only after some hundred swings, so that many warm-up swings come first.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(200).WithIterationCount(100));
            AddDiagnoser(MemoryDiagnoser.Default);
            AddColumn(StatisticColumn.Median, StatisticColumn.P90);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, ReadBuildList = false });
        engine.Scenes.SetBuildList(new[] { new BuildEntry("SwordTest", "scenes/SwordTest.scene.json") });
        engine.Scenes.LoadSceneImmediate(0);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        GameManager.instance!.ContinueGameplay();
        sword = SceneObject.FindFirst<SwordController>()!;
        slowMotion = SceneObject.FindFirst<SlowMotionCreator>()!;
        enemyTemplate = engine.Content.LoadTemplate("templates/sword/SwordEnemy.template.json");
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1f / 60f);
        }

        // The measured frame must really cut all three, or the figure means nothing.
        PlaceRow();
        var before = sword.SlicesTried;
        CutFrame();
        if (sword.SlicesTried - before != Enemies || GameManager.instance!.EnemyDown != Enemies)
        {
            throw new InvalidOperationException($"the swing cut {sword.SlicesTried - before} of {Enemies} enemies");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [IterationSetup]
    public void PlaceRow()
    {
        engine.MakeCurrent();
        engine.Input.Release();
        engine.Frame(1f / 60f);
        slowMotion.StopSlowMotion();
        foreach (var o in placed)
        {
            EngineObject.Destroy(o);
        }

        placed.Clear();
        // The last swing's halves and what the enemies carried: on this floor nothing falls into the water
        // that would free them, and left lying they would make every later step slower.
        foreach (var body in SceneObject.FindAll<Rigidbody>())
        {
            if (body.SceneObject.Layer == SliceTest.BakedLayer)
            {
                EngineObject.Destroy(body.SceneObject);
            }
        }

        engine.Frame(1f / 60f);

        // Three enemies under the resting blade, nearest to farthest.
        var shoulder = sword.m_Arm!.Position;
        var along = Vector3.Normalize(sword.m_Pole!.Position - shoulder);
        for (var i = 0; i < Enemies; i++)
        {
            var p = shoulder + (along * (1.5f + (0.95f * i)));
            p.Y = 0f;
            placed.Add(EngineObject.Instantiate(enemyTemplate, p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
        }

        engine.Frame(1f / 60f);
        engine.Input.Press(new Vector2(360, 500));
        engine.Frame(1f / 60f);
    }

    /// <summary>A frame after the cut: the finger still down, the game slowed, the halves flying.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void NextFrame()
    {
        engine.MakeCurrent();
        engine.Frame(1f / 60f);
    }

    /// <summary>One frame of one physics step (0.02 s) in which the live edge meets the three enemies.</summary>
    [Benchmark]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void CutFrame()
    {
        engine.MakeCurrent();
        engine.Frame(0.02f);
    }
}
