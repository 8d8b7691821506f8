using System.Numerics;
using Slicing;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;

namespace Tetherfall.Tests.Sword;

/// <summary>
/// The sword range scene running headless: the sword rig on a player who stands still under the level
/// camera, the level's game manager and one interface button. Play is already on, so the sword is live.
/// </summary>
public sealed class SwordRange : IDisposable
{
    /// <param name="beforeLoad">Runs on the fresh engine before the scene loads (saved choices, owned items).</param>
    public SwordRange(int seed = 1, Action<TestEngine>? beforeLoad = null)
    {
        T = new TestEngine(RepoPaths.Content, seed: seed);
        beforeLoad?.Invoke(T);
        T.Engine.Scenes.SetBuildList(new[] { new BuildEntry("SwordTest", "scenes/SwordTest.scene.json") });
        T.Engine.Scenes.LoadSceneImmediate(0);
        T.Step(2);
        Game.ContinueGameplay();
        T.Step();
    }

    public TestEngine T { get; }

    public GameManager Game => GameManager.instance!;

    public SwordController Sword => Get("Player/Sword Rig").GetComponent<SwordController>()!;

    public SlowMotionCreator SlowMotion => Get("Player/Sword Rig").GetComponent<SlowMotionCreator>()!;

    public Collider Blade => Get("Player/Sword Rig/Arm/Blade Root/Blade/Edge").GetComponent<BoxCollider>()!;

    public Transform Pole => Get("Player/Sword Rig/Pole").Transform;

    public Camera Camera => Camera.Main!;

    public Vector2 ButtonPoint => Get("Canvas/Pause").RectTransform!.ScreenRect.Center;

    public static SceneObject Get(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public const string ShatterEnemy = "templates/sword/ShatterEnemy.template.json";

    public const string SwordEnemy = "templates/sword/SwordEnemy.template.json";

    public const string Crate = "templates/sword/Crate.template.json";

    public const string Barrel = "templates/combat/Barrel.template.json";

    /// <summary>A copy of one of the content's object templates at a point.</summary>
    public SceneObject Place(string template, Vector3 at, float yaw = 180f)
        => EngineObject.Instantiate(T.Engine.Content.LoadTemplate(template), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));

    /// <summary>
    /// A finger pressed at <paramref name="from"/> and dragged in equal steps to <paramref name="to"/>
    /// over the given frames, one step a frame; it stays down at the end.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        T.Engine.Input.Press(from);
        T.Step();
        for (var i = 1; i <= frames; i++)
        {
            T.Engine.Input.Drag(Vector2.Lerp(from, to, i / (float)frames));
            T.Step();
        }
    }

    /// <summary>
    /// One swing as the autoplay bot makes it: the finger drags the pole to one side of the target and
    /// sweeps it across, then lifts. Returns the frames it took.
    /// </summary>
    public int Swing(Vector3 target, float side = 1f, float halfLength = 1.6f)
    {
        var swipe = new SwordSwipe();
        if (!swipe.Plan(Sword, Camera, target, halfLength, side))
        {
            throw new InvalidOperationException($"the sword cannot reach {target}");
        }

        swipe.Begin(T.Engine.Input);
        T.Step();
        var frames = 1;
        while (swipe.Step(T.Engine.Input, Sword, Camera))
        {
            T.Step();
            frames++;
        }

        T.Step();
        return frames;
    }

    /// <summary>Where the shoulder of the sword arm is.</summary>
    public Vector3 Shoulder => Get("Player/Sword Rig/Arm").Transform.Position;

    public void Release()
    {
        T.Engine.Input.Release();
        T.Step();
    }

    public void Dispose() => T.Dispose();
}
