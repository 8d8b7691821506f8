/*
 * Measures the time and allocations of one headless engine frame under a fixed load. Setup builds
 * the scene once and steps it past its start-up work; each measured call then advances that same
 * engine, so timer and scroll state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Zandel.Framework.MaterialUtilities;
using Zandel.Framework.Timers;

namespace Tetherfall.Bench.Services;

/// <summary>One frame with 1,000 running snapped timers (each with a listener on every event) and 200 scrolling surfaces.</summary>
[MemoryDiagnoser]
public class ServicesFrameBenchmark
{
    private Engine engine = null!;
    /// <summary>
    /// Shared by the listeners of all the timers, which gives each callback a small write to do.
    /// </summary>
    private float sum;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        for (var i = 0; i < 1000; i++)
        {
            var timer = new SceneObject($"timer{i}").AddComponent<SnappedTimer>();
            // At 1/60 s a frame this lasts some 60 billion frames, so no timer runs out and
            // lightens the load.
            timer.Duration = 1e9f;
            timer.Snap = 0.25f;
            timer.OnUpdateTimer.AddListener(e => sum += e);
            timer.OnSnappedUpdate.AddListener(s => sum -= s);
            timer.RestartTimer();
        }

        // One material goes to all 200 renderers, so their own copies fall in the warm-up frames
        // below.
        var material = Material.Create(Color.White);
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject($"belt{i}");
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.materials.Add(material);
            var offseter = o.AddComponent<MaterialOffseter>();
            offseter.Renderer = renderer;
            offseter.OffsetSpeed = new Vector2(0.3f, 0f);
        }

        // Past the start calls and the first own-material copies, into the steady state.
        for (var i = 0; i < 10; i++)
        {
            engine.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void Frame() => engine.Frame(1f / 60f);
}
