using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Bench.Rendering;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Combat;

/// <summary>
/// Frames of the combat range with the gun firing a rope every other frame at a row of the game's
/// ragdoll enemies: each rope strikes a body, knocks it down and pushes it, and goes back to the pool.
/// Every second the bodies are put back where they stood, so that the ropes keep finding them.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class RopeStrikeBenchmark
{
    private const int Enemies = 5;
    private const int ResetEvery = 60;

    private readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> poses = new();
    private readonly Vector2[] aims = new Vector2[Enemies];
    private Engine engine = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = CombatRangeEngine.Open();

        var template = engine.Content.LoadTemplate("templates/Enemy.template.json");
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = EngineObject.Instantiate(template, new Vector3((i * 1.5f) - 3f, 0f, 2f), Quaternion.Identity).GetComponent<Enemy>()!;
            foreach (var body in enemy.rb)
            {
                poses.Add((body, body.Transform.Position, body.Transform.Rotation));
            }

            var aim = Camera.Main!.WorldToScreenPoint(enemy.Transform.GetChild(1).Position);
            aims[i] = new Vector2(aim.X, aim.Y);
        }

        var gun = SceneObject.Find("Main Camera/Gun Holder")!.GetComponent<RopeGun>()!;
        gun.baseFireDelay = 1f / 60f;
        GameManager.instance!.ContinueGameplay();
        gun.IsEnabled = true;
        for (var i = 0; i < 600; i++)
        {
            StrikeOneFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void StrikeOneFrame()
    {
        frame++;
        if ((frame & 1) == 0)
        {
            engine.Input.Press(aims[(frame / 2) % Enemies]);
        }
        else
        {
            engine.Input.Release();
        }

        if (frame % ResetEvery == 0)
        {
            for (var i = 0; i < poses.Count; i++)
            {
                var (body, position, rotation) = poses[i];
                body.Transform.SetPositionAndRotation(position, rotation);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        engine.Frame(1f / 60f);
    }
}
