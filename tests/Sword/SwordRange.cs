using System.Numerics;
using Slicing;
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
    public SwordRange(int seed = 1)
    {
        T = new TestEngine(RepoPaths.Content, seed: seed);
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

    public Collider Blade => Get("Player/Sword Rig/Arm/Blade").GetComponent<BoxCollider>()!;

    public Transform Pole => Get("Player/Sword Rig/Pole").Transform;

    public Camera Camera => Camera.Main!;

    public Vector2 ButtonPoint => Get("Canvas/Pause").RectTransform!.ScreenRect.Center;

    public static SceneObject Get(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>A copy of a switched-off prototype, placed and switched on.</summary>
    public SceneObject Place(string prototype, Vector3 position)
    {
        var copy = EngineObject.Instantiate(Get("Prototypes/" + prototype), null);
        copy.Transform.Position = position;
        copy.SetActive(true);
        return copy;
    }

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

    public void Release()
    {
        T.Engine.Input.Release();
        T.Step();
    }

    public void Dispose() => T.Dispose();
}
