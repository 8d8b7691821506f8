/*
 * Times real window frames over a scene that Build creates. Run makes the engine, fills the scene
 * and hands control to WindowHost, which calls back after each frame. The callback takes its
 * starting readings once the warm-up is over and then tracks the longest gap between frames. When
 * the window loop returns, Run takes the closing readings, shuts the engine down and prints
 * averages over the measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Rendering;

/// <summary>
/// Draw cost in the window: 500 lit meshes and 2,000 live particles, with the frame rate unlocked.
/// Reports the mean and worst frame time and the bytes allocated per frame after a warm-up.
/// </summary>
public static class WindowDrawLoop
{
    public const int MeshCount = 500;
    public const int ParticleCount = 2000;

    /// <summary>
    /// Optional arguments, by position, are measured frames, meshes and particles. One that is
    /// missing or does not parse falls back to its default, so "300 x 1000" means 300 frames, 500
    /// meshes and 1,000 particles.
    /// </summary>
    public static int Run(string[] args)
    {
        var measured = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        var meshCount = args.Length > 1 && int.TryParse(args[1], out var m) ? m : MeshCount;
        var particleCount = args.Length > 2 && int.TryParse(args[2], out var p) ? p : ParticleCount;
        const int warmup = 120;
        var engine = new Engine(new EngineOptions { Headless = false, Seed = 7 });
        Build(meshCount, particleCount);
        engine.Time.TargetFrameRate = -1;

        var stopwatch = new Stopwatch();
        // These locals are shared with the callback below, which sets them while the window runs.
        long allocatedAtStart = 0;
        long worstTicks = 0;
        long last = 0;
        double submitAtStart = 0;
        WorldRenderer? world = null;
        var options = new WindowOptions
        {
            VSync = false,
            Antialiasing = false,
            FixedTimeStep = true,
            MaxFrames = warmup + measured,
            Title = "Tetherfall draw benchmark",
            AfterFrame = frame =>
            {
                // The baselines are taken after warm-up so that start-up costs do not count. This
                // frame only starts the clock; the next one gives the first interval.
                if (frame == warmup)
                {
                    world = World(engine);
                    submitAtStart = world?.SubmitSeconds ?? 0;
                    // The counter belongs to the calling thread, so the difference taken after the
                    // run is meaningful only while the callback runs on the thread that called
                    // Run.
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    stopwatch.Start();
                    last = stopwatch.ElapsedTicks;
                }
                else if (frame > warmup)
                {
                    var now = stopwatch.ElapsedTicks;
                    worstTicks = Math.Max(worstTicks, now - last);
                    last = now;
                }

                return true;
            },
        };

        var code = WindowHost.Run(engine, options);
        stopwatch.Stop();
        // If no world renderer was found, both submit readings are 0 and the report shows 0 ms.
        var submitAtEnd = world?.SubmitSeconds ?? 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        // Counted before Shutdown, while the scene still exists.
        var particles = 0;
        foreach (var ps in RenderWorld.For(engine).ParticleSystems)
        {
            particles += ps.ParticleCount;
        }

        engine.Shutdown();
        // A failed run returns the host's code and prints no figures.
        if (code != 0)
        {
            return code;
        }

        var meanMs = stopwatch.Elapsed.TotalMilliseconds / measured;
        // Raw stopwatch ticks depend on the machine's timer, hence the division by Frequency:
        // 50,000 ticks at 10,000,000 a second are 5 ms.
        var worstMs = worstTicks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"window draw: {meshCount} lit meshes, {particles} live particles at the end, {measured} frames");
        Console.WriteLine($"  mean frame {meanMs:F3} ms ({1000.0 / meanMs:F0} fps), worst {worstMs:F3} ms");
        Console.WriteLine($"  the world layer issued its draw calls in {(submitAtEnd - submitAtStart) * 1000.0 / measured:F3} ms a frame");
        Console.WriteLine($"  allocated {allocated} bytes in {measured} frames ({(double)allocated / measured:F1} bytes per frame)");
        return 0;
    }

    /// <summary>
    /// Returns the first matching draw layer, or null if there is none.
    /// </summary>
    private static WorldRenderer? World(Engine engine)
    {
        foreach (var layer in engine.DrawLayers)
        {
            if (layer is WorldRenderer w)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>
    /// The scene objects are given no engine explicitly, so Run creates the engine before calling
    /// this.
    /// </summary>
    private static void Build(int meshCount, int particleCount)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 18, -30);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        cam.AddComponent<Camera>().fieldOfView = 60f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Euler.FromEuler(50, 30, 0);
        sun.AddComponent<Light>();

        var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Cone, PrimitiveKind.Capsule };
        var materials = new Material[8];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = Material.Create(new Color(0.3f + 0.08f * i, 0.8f - 0.06f * i, 0.5f + 0.04f * (i % 3)));
        }

        for (var i = 0; i < meshCount; i++)
        {
            var o = new SceneObject("Mesh " + i);
            // Integer division lays out 25 columns and 10 rows, 250 meshes to a layer. Mesh 250
            // sits 1.5 above mesh 0, and mesh 499 is at (18.4, 2, 27).
            o.Transform.Position = new Vector3(i % 25 * 1.6f - 20f, 0.5f + i / 250 * 1.5f, i / 25 % 10 * 3f);
            o.AddComponent<MeshFilter>().primitive = kinds[i % kinds.Length];
            // Five shapes against eight materials share no common factor, so a pairing repeats
            // only every 40 meshes.
            o.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            o.AddComponent<DemoMotion>().spin = new Vector3(0, 30 + i % 7 * 10, 0);
            o.GetComponent<DemoMotion>()!.radius = 0f;
        }

        // Four emitters that keep about 500 particles each alive.
        for (var i = 0; i < 4 && particleCount > 0; i++)
        {
            var o = new SceneObject("Particles " + i);
            o.Transform.Position = new Vector3(-12 + i * 8, 1, 5);
            o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            var ps = o.AddComponent<ParticleSystem>();
            // Integer division: a request for 10 particles allows 2 per emitter, 8 in all.
            ps.maxParticles = particleCount / 4;
            // 500 a second living 2 s could sustain 1,000 per emitter, so the default cap of 500
            // is what holds the count. Requests above 4,000 in all would need a higher rate or a
            // longer lifetime.
            ps.rateOverTime = 500f;
            ps.startLifetime = new Vector2(2f, 2f);
            ps.startSpeed = new Vector2(2f, 5f);
            ps.startSize = new Vector2(0.2f, 0.4f);
            ps.gravityModifier = 0.3f;
            ps.startColor = new ParticleColor(new Color(1, 0.8f, 0.3f), new Color(1, 0.4f, 0.2f));
            ps.colorOverLifetimeEnabled = true;
            ps.colorOverLifetime = new ParticleColor(Gradient.Between(Color.White, Color.White.WithAlpha(0)));
        }
    }
}
