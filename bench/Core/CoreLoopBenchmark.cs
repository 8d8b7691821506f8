/*
 * Times one headless engine frame over 1,000 scene objects, with Spinner, Bobber and Counter
 * giving the Update, FixedUpdate and LateUpdate passes one behaviour per object each. Setup builds
 * the scene and runs ten frames before Frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Core;

/// <summary>One frame of the core loop with 1,000 objects of three behaviours each.</summary>
[MemoryDiagnoser]
public class CoreLoopBenchmark
{
    private Engine engine = null!;

    public sealed class Spinner : Behaviour
    {
        public float Speed = 90f;

        protected internal override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    public sealed class Bobber : Behaviour
    {
        private float phase;

        protected internal override void FixedUpdate()
        {
            phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            // Only the height is replaced, by a value from -1 to 1, so the object keeps its X and
            // Z place in the grid.
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(phase), p.Z);
        }
    }

    public sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void LateUpdate() => Frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"o{i}");
            // Rows of 40 along X, 25 rows along Z: object 85 stands at X 5, Z 2.
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>();
            o.AddComponent<Counter>();
        }

        // Past the start calls, into the steady state.
        for (var i = 0; i < 10; i++)
        {
            engine.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Frame(1f / 60f);
    }
}
