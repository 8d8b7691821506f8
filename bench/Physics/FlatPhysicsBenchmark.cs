using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Bench.Physics;

/// <summary>
/// One frame with one 0.02 s step of the flat physics: 40 kinematic bodies in a row, each with two box
/// colliders on child objects, every pair tested; neighbours touch, so the row keeps 40 pairs in stay.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class FlatPhysicsBenchmark
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        engine.Time.FixedDeltaTime = 0.02f;
        for (var i = 0; i < 40; i++)
        {
            var body = new SceneObject("Body " + i);
            body.Transform.Position = new Vector3(i * 0.9f, 0f, 0f);
            body.AddComponent<Rigidbody2D>().IsKinematic = true;
            for (var k = 0; k < 2; k++)
            {
                var part = new SceneObject("Part " + k);
                part.Transform.SetParent(body.Transform, false);
                part.Transform.LocalPosition = new Vector3(0f, k * 1.5f, 0f);
                part.AddComponent<Touching>();
                part.AddComponent<BoxCollider2D>().Size = Vector2.One;
            }
        }

        for (var i = 0; i < 10; i++)
        {
            engine.Frame(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();

        // The row is meant to touch: a run that delivered nothing measured the wrong thing.
        if (Touching.Stays == 0)
        {
            throw new InvalidOperationException("No flat contacts were reported.");
        }
    }

    [Benchmark]
    public void FrameWithFlatStep()
    {
        engine.MakeCurrent();
        engine.Frame(0.02f);
    }

    private sealed class Touching : Behaviour
    {
        public static int Stays;

        protected internal override void OnCollisionStay2D(Collision2D collision) => Stays++;
    }

    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
