using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;

namespace Tetherfall.Tests.Combat;

/// <summary>
/// The combat range scene running headless: a gun in front of a fixed camera over a floor, with the
/// level's game manager and pools; play is already on and the gun switched on.
/// </summary>
public sealed class CombatRange : IDisposable
{
    public CombatRange()
    {
        T = new TestEngine(RepoPaths.Content);
        T.Engine.Scenes.SetBuildList(new[] { new BuildEntry("CombatTest", "scenes/CombatTest.scene.json") });
        T.Engine.Scenes.LoadSceneImmediate(0);
        T.Step(2);
        Game.ContinueGameplay();
        Gun.IsEnabled = true;
        T.Step();
    }

    public TestEngine T { get; }

    public GameManager Game => GameManager.instance!;

    public ObjectPooler Pooler => ObjectPooler.Instance!;

    public RopeGun Gun => Get("Main Camera/Gun Holder").GetComponent<RopeGun>()!;

    public Camera Camera => Camera.Main!;

    /// <summary>Where the middle of the interface's one button is on the screen.</summary>
    public Vector2 ButtonPoint => Get("Canvas/Pause").RectTransform!.ScreenRect.Center;

    public static SceneObject Get(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    /// <summary>A finger down for one frame and up again, as a quick tap.</summary>
    public void Tap(Vector2 screenPoint)
    {
        T.Engine.Input.Press(screenPoint);
        T.Step();
        T.Engine.Input.Release();
        T.Step();
    }

    /// <summary>Taps the screen where a world point shows.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Steps frame by frame for the given seconds; returns the game time of every rope launched on the way.</summary>
    public List<float> ShotTimes(float seconds, Action<float>? atEachFrame = null)
    {
        var times = new List<float>();
        var start = Time.GameTime;
        var frames = (int)MathF.Ceiling(seconds / TestEngine.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            var before = Gun.ShotsFired;
            atEachFrame?.Invoke(Time.GameTime - start);
            T.Step();
            if (Gun.ShotsFired > before)
            {
                times.Add(Time.GameTime - start);
            }
        }

        return times;
    }

    /// <summary>The ropes of the pool that are out now.</summary>
    public List<RopeGunMover> ActiveRopes() => Pooler._objectsPools[0].Where(o => o.ActiveSelf).Select(o => o.GetComponent<RopeGunMover>()!).ToList();

    /// <summary>The game's own ragdoll enemy standing at a point.</summary>
    public Enemy PlaceEnemy(Vector3 at, string template = "templates/Enemy.template.json") => Place(template, at).GetComponent<Enemy>()!;

    /// <summary>A copy of one of the content's object templates at a point.</summary>
    public SceneObject Place(string template, Vector3 at)
    {
        var source = T.Engine.Content.LoadTemplate(template);
        return EngineObject.Instantiate(source, at, Quaternion.Identity);
    }

    public void Dispose() => T.Dispose();
}
