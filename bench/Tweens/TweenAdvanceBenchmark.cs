using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace Tetherfall.Bench.Tweens;

/// <summary>
/// One frame of 5,000 running tweens (moves, scales and rotations on their own objects, looping for
/// ever), and one frame of a game that keeps starting and finishing short tweens from the pool.
/// Run with <c>dotnet run -c Release -- --filter '*TweenAdvance*' --job short --inProcess</c> (in
/// process because the bench assembly's name differs from its project's).
/// </summary>
[MemoryDiagnoser]
public class TweenAdvanceBenchmark
{
    private const int Running = 5000;
    private const int ChurnPerFrame = 100;
    private const float Frame = 1f / 60f;

    private Engine engine = null!;
    private TweenManager manager = null!;
    private Transform[] churnTargets = null!;

    [GlobalSetup(Targets = new[] { nameof(Advance5000), nameof(FrameWithChurn) })]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
        manager = TweenManager.For(engine);
        manager.Reserve(Running + ChurnPerFrame * 2, 16);
        for (var i = 0; i < Running; i++)
        {
            var t = new SceneObject("T" + i).Transform;
            switch (i % 3)
            {
                case 0:
                    t.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    t.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
                    break;
                default:
                    t.TweenLocalAxisRotate(Vector3.UnitY, 360f, 2f).SetLoops(-1).SetEase(Ease.Linear).SetUpdate(true);
                    break;
            }
        }

        churnTargets = new Transform[ChurnPerFrame];
        for (var i = 0; i < ChurnPerFrame; i++)
        {
            churnTargets[i] = new SceneObject("C" + i).Transform;
        }

        // Past the frame the tweens were made in, so that they all run.
        engine.Frame(Frame);
    }

    /// <summary>The same 5,000 tweens' engine cost without transforms: floats into a plain array.</summary>
    [Benchmark]
    public void Advance5000Floats() => floatManager.Update(Frame, Frame);

    [GlobalSetup(Target = nameof(Advance5000Floats))]
    public void SetupFloats()
    {
        floatEngine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
        floatManager = TweenManager.For(floatEngine);
        floatManager.Reserve(Running);
        values = new float[Running];
        for (var i = 0; i < Running; i++)
        {
            Tween.To(values, static o => ((float[])o)[0], static (o, v) => ((float[])o)[0] = v, 1f, 1f + i % 7 * 0.1f)
                .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        floatEngine.Frame(Frame);
    }

    private Engine floatEngine = null!;
    private TweenManager floatManager = null!;
    private float[] values = null!;

    [GlobalCleanup]
    public void Cleanup()
    {
        (engine ?? floatEngine)?.Shutdown();
    }

    /// <summary>The tween phase of one frame with 5,000 tweens running.</summary>
    [Benchmark]
    public void Advance5000() => manager.Update(Frame, Frame);

    /// <summary>A whole engine frame in which 100 one-frame tweens start and 100 finish and are recycled.</summary>
    [Benchmark]
    public void FrameWithChurn()
    {
        for (var i = 0; i < churnTargets.Length; i++)
        {
            churnTargets[i].TweenScale(1.5f, Frame * 0.5f).SetEase(Ease.OutBack);
        }

        engine.Frame(Frame);
    }
}
