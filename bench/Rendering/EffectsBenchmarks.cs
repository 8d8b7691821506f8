/*
 * Measures three kinds of effect work on one headless engine that Setup fills and the benchmarks
 * share. Each benchmark calls its components directly instead of running a whole engine frame, so
 * its time excludes the rest of the frame. Particles and animators carry their state from one call
 * to the next, while the camera and the points stay as Setup left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Rendering;

/// <summary>
/// The per-frame work of effects without a window: 2,000 particles simulated, 20 characters animated,
/// and 1,000 world points projected to the screen. None of them should allocate.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class EffectsBenchmarks
{
    private Engine engine = null!;
    private ParticleSystem[] systems = null!;
    private Animator[] animators = null!;
    private Camera camera = null!;
    private Vector3[] points = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true, Seed = 3 });
        systems = new ParticleSystem[4];
        for (var i = 0; i < systems.Length; i++)
        {
            var o = new SceneObject("Particles " + i);
            var ps = o.AddComponent<ParticleSystem>();
            ps.maxParticles = 500;
            // With no steady emission and a lifetime of a million seconds, the 500 particles
            // emitted below neither grow in number nor die out during a run, so each call does the
            // same amount of work.
            ps.rateOverTime = 0f;
            ps.startLifetime = new Vector2(1e6f, 1e6f);
            ps.gravityModifier = 0.5f;
            ps.colorOverLifetimeEnabled = true;
            ps.colorOverLifetime = new ParticleColor(Gradient.Between(Color.White, Color.Clear));
            ps.Emit(500);
            systems[i] = ps;
        }

        // One controller serves all 20 animators.
        var controller = Walker();
        animators = new Animator[20];
        for (var i = 0; i < animators.Length; i++)
        {
            var root = new SceneObject("Walker " + i);
            // These names must match the track paths in Walker, which is how a track finds the
            // part it turns.
            foreach (var part in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm" })
            {
                new SceneObject(part).Transform.SetParent(root.Transform, false);
            }

            animators[i] = root.AddComponent<Animator>();
            animators[i].controller = controller;
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, -12);
        cam.Transform.LookAt(Vector3.Zero);
        camera = cam.AddComponent<Camera>();
        points = new Vector3[1000];
        for (var i = 0; i < points.Length; i++)
        {
            // A grid 40 wide and 25 deep with heights cycling from 0 to 6: point 999 is (19, 5,
            // 24).
            points[i] = new Vector3(i % 40 - 20, i % 7, i / 40);
        }

        // Run once here so that first-frame work stays out of the timings.
        engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    /// <summary>
    /// Returns the live count, 4 x 500 = 2,000, which also gives the harness a result to consume.
    /// </summary>
    [Benchmark(Description = "2,000 particles, one frame")]
    public int SimulateParticles()
    {
        var n = 0;
        foreach (var ps in systems)
        {
            ps.Simulate(1f / 60f);
            n += ps.ParticleCount;
        }

        return n;
    }

    [Benchmark(Description = "20 animated characters, one frame")]
    public void AnimateCharacters()
    {
        foreach (var a in animators)
        {
            a.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The sum has no meaning of its own; returning it keeps the projections from being optimised
    /// away as unused.
    /// </summary>
    [Benchmark(Description = "1,000 world points to the screen")]
    public float ProjectPoints()
    {
        var sum = 0f;
        foreach (var p in points)
        {
            sum += camera.WorldToScreenPoint(p).X;
        }

        return sum;
    }

    /// <summary>
    /// Builds a 0.8 s stride that swings each limb from 30 to -30 degrees and back. The last key
    /// equals the first, so the loop closes without a jump. The sign puts the legs in opposite
    /// phase and pairs each arm with the opposite leg: at 0.4 s LeftLeg is at -30 and RightLeg at
    /// 30.
    /// </summary>
    private static AnimatorController Walker()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip { name = "Stride", loop = true };
        foreach (var (part, sign) in new[] { ("LeftLeg", 1f), ("RightLeg", -1f), ("LeftArm", -1f), ("RightArm", 1f) })
        {
            var track = new AnimationTrack { path = part, property = AnimationProperty.Rotation };
            track.keys.Add(new AnimationKeyframe(0f, new Vector3(30 * sign, 0, 0)));
            track.keys.Add(new AnimationKeyframe(0.4f, new Vector3(-30 * sign, 0, 0)));
            track.keys.Add(new AnimationKeyframe(0.8f, new Vector3(30 * sign, 0, 0)));
            clip.tracks.Add(track);
        }

        c.clips.Add(clip);
        // The state refers to its clip by name, so this must stay equal to the name given to the
        // clip above.
        c.states.Add(new AnimatorState { name = "Walk", clip = "Stride" });
        return c;
    }
}
