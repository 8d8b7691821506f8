using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Bench.Rendering;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Combat;

/// <summary>
/// Frames of the combat range with the gun firing a rope every other frame and a strong blast going
/// off every frame among loose crates. Ropes and blast effects come from the pools, a pooled rope takes
/// up its old physics body and shapes when it is switched on again, and the blast's ball query reuses
/// its probe: once warmed up, a frame allocates nothing.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class FireAndBlastBenchmark
{
    private static readonly Explosion.ExplosionPower Blast = new(400f, 5f, 1f);

    private Engine engine = null!;
    private RopeGun gun = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = CombatRangeEngine.Open();

        var crates = engine.Content.LoadTemplate("templates/combat/CrateStack.template.json");
        for (var i = 0; i < 6; i++)
        {
            var stack = EngineObject.Instantiate(crates, new Vector3(i * 3 - 8, 0, 14), Quaternion.Identity);
            stack.GetComponent<BoxRbManager>()!.Init();
        }

        gun = SceneObject.Find("Main Camera/Gun Holder")!.GetComponent<RopeGun>()!;
        gun.baseFireDelay = 1f / 60f;
        GameManager.instance!.ContinueGameplay();
        gun.IsEnabled = true;
        for (var i = 0; i < 240; i++)
        {
            Step(fire: true, blast: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void FireAndBlastOneFrame() => Step(fire: true, blast: true);

    [Benchmark]
    public void FireOneFrame() => Step(fire: true, blast: false);

    [Benchmark]
    public void BlastOneFrame() => Step(fire: false, blast: true);

    private void Step(bool fire, bool blast)
    {
        frame++;
        if (fire && (frame & 1) == 0)
        {
            engine.Input.Press(new Vector2(300 + (frame % 120), 700));
        }
        else
        {
            engine.Input.Release();
        }

        if (blast)
        {
            var at = new Vector3((frame % 6) * 3 - 8, 0.5f, 14);
            Explosion.Explode(at, Blast, false);
            GameManager.instance!.CreateExplosionParticle(at, true);
        }

        engine.Frame(1f / 60f);
    }
}
