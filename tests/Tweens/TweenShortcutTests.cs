/*
 * Runs the transform, material and value tweens against a test engine whose time moves only when a
 * test steps it, so results can be checked at chosen moments. Most tests start a tween, step
 * partway or past its end, and compare the state with a hand-computed value, using linear easing
 * where the halfway point matters. Scene objects are created without naming an engine, so tests
 * that build extra engines end by making the shared one current again.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class TweenShortcutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// engine, disposed afterwards.
    /// </summary>
    private readonly TestEngine te = new();

    public void Dispose() => te.Dispose();

    public static TheoryData<string> Knocks => new() { "punch position", "punch scale", "punch rotation", "shake position", "shake scale" };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void PunchesAndShakesMoveTheObjectAndGiveItBackWhereItWas(string kind)
    {
        var t = new SceneObject("Knocked").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        var (pos, scale, euler) = (t.LocalPosition, t.LocalScale, t.LocalEulerAngles);
        var strength = new Vector3(0.5f, 0.5f, 0.5f);
        // The last arm is a catch-all: a name added to Knocks without its own arm would silently
        // run the scale shake.
        _ = kind switch
        {
            "punch position" => t.TweenPunchPosition(strength, 0.5f),
            "punch scale" => t.TweenPunchScale(strength, 0.5f),
            "punch rotation" => t.TweenPunchRotation(new Vector3(0, 20, 0), 0.5f),
            "shake position" => t.TweenShakePosition(0.5f, strength),
            _ => t.TweenShakeScale(0.5f, strength),
        };

        // One flag covers position, scale and rotation because the same body serves all the kinds;
        // it must be sampled during the motion, since the end state equals the start.
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            te.Step();
            moved |= Vector3.Distance(t.LocalPosition, pos) > 0.01f || Vector3.Distance(t.LocalScale, scale) > 0.01f
                || Vector3.Distance(t.LocalEulerAngles, euler) > 0.1f;
        }

        te.Step(2);
        Assert.True(moved, kind + " never moved the object");
        Assert.True(Vector3.Distance(t.LocalPosition, pos) < 1e-4f);
        Assert.True(Vector3.Distance(t.LocalScale, scale) < 1e-4f);
        Assert.True(Vector3.Distance(t.LocalEulerAngles, euler) < 1e-3f);
    }

    [Fact]
    public void ShakesRepeatForTheSameSeed()
    {
        // Each run builds and disposes its own engine with seed 7, so the second starts from the
        // same random state and the samples can be compared exactly.
        float[] Run()
        {
            using var engine = new TestEngine(seed: 7);
            var t = new SceneObject("Shaken").Transform;
            t.TweenShakePosition(0.5f, Vector3.One);
            var xs = new float[20];
            for (var i = 0; i < xs.Length; i++)
            {
                engine.Step();
                xs[i] = t.LocalPosition.X;
            }

            return xs;
        }

        Assert.Equal(Run(), Run());
        te.Engine.MakeCurrent();
    }

    [Fact]
    public void StartingTweensDrawsNothingFromTheGameRandomSource()
    {
        using var quiet = new TestEngine(seed: 3);
        // The first draw of an engine with no tweens is the reference; if the shake used the
        // game's source, the busy engine with the same seed would be further along its sequence.
        var expected = quiet.Engine.Random.Range(0, 1_000_000);
        using var busy = new TestEngine(seed: 3);
        new SceneObject("Shaken").Transform.TweenShakePosition(1f, Vector3.One);
        busy.Step(5);
        Assert.Equal(expected, busy.Engine.Random.Range(0, 1_000_000));
        te.Engine.MakeCurrent();
    }

    [Fact]
    public void ASpeedBasedTurnAboutOneAxisLoopsForEverAtItsSpeed()
    {
        var model = new SceneObject("Model").Transform;
        // With speed-based timing the second 359 is degrees per second, so one loop lasts 1
        // second: 0.25 s gives 89.75 degrees, and 1.25 s gives one completed loop with the tween
        // still running.
        var turn = model.TweenLocalAxisRotate(-Vector3.UnitY, 359f, 359f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1);
        te.StepSeconds(0.25f);
        // About a quarter turn to the left about the downward axis: forward swings round to -X.
        Assert.True(Vector3.Distance(model.Forward, -Vector3.UnitX) < 0.02f, $"forward was {model.Forward}");
        te.StepSeconds(1f);
        Assert.Equal(1, turn.CompletedLoops);
        Assert.True(turn.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 350f, RotateMode.Fast, -5f)]
    [InlineData(0f, 350f, RotateMode.FastBeyond360, 175f)]
    [InlineData(20f, 90f, RotateMode.LocalAxisAdd, 65f)]
    public void EulerRotationsTakeTheWayRoundTheirModeSays(float start, float end, RotateMode mode, float halfway)
    {
        var door = new SceneObject("Door").Transform;
        door.LocalEulerAngles = new Vector3(0, 0, start);
        door.TweenLocalRotate(new Vector3(0, 0, end), 1f, mode).SetEase(Ease.Linear);
        te.StepSeconds(0.5f);
        var z = door.LocalEulerAngles.Z;
        Assert.Equal(Wrap(halfway), Wrap(z), 1);
    }

    [Fact]
    public void QuaternionAndWholeNumberTweensInterpolateTheirOwnWay()
    {
        var t = new SceneObject("Turret").Transform;
        var end = Tetherfall.Platform.Core.Euler.FromEuler(0, 90, 0);
        t.TweenRotateQuaternion(end, 1f).SetEase(Ease.Linear);
        var n = 0;
        var seen = new HashSet<int>();
        // The setter records each value it is given, so the final set also proves that 0 was
        // written and no step skipped a number.
        Tween.To(() => n, x => { n = x; seen.Add(x); }, 10, 1f).SetEase(Ease.Linear);

        te.StepSeconds(0.5f);
        Assert.Equal(45f, Tetherfall.Platform.Core.Euler.Angle(Quaternion.Identity, t.Rotation), 1);
        Assert.Equal(5, n);
        te.StepSeconds(0.6f);
        Assert.True(Tetherfall.Platform.Core.Euler.Angle(end, t.Rotation) < 0.01f);
        Assert.Equal(Enumerable.Range(0, 11).ToHashSet(), seen); // every whole number on the way, nothing in between
    }

    [Fact]
    public void InterfaceRectanglesAndMaterialsHaveTheirShortcuts()
    {
        var rt = SceneObject.CreateWithRect("Panel", null).Transform as RectTransform;
        Assert.NotNull(rt);
        rt.TweenAnchorPos(new Vector2(100, -50), 0.5f).SetEase(Ease.Linear);
        rt.TweenSizeDelta(new Vector2(300, 300), 0.5f).SetEase(Ease.Linear);
        var m = Material.Create(Color.White);
        m.TweenColor(new Color(0, 0, 0), 0.5f).SetEase(Ease.Linear);
        var faded = Material.Create(Color.Red);
        faded.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        m.TweenOffset(new Vector2(1, 0), 0.5f).SetEase(Ease.Linear);

        te.StepSeconds(0.25f);
        // Halfway values imply the starting state: position 0 and size 100 by 100, since (100 +
        // 300) / 2 = 200.
        Assert.Equal(new Vector2(50, -25), Round(rt.AnchoredPosition));
        Assert.Equal(new Vector2(200, 200), Round(rt.SizeDelta));
        Assert.Equal(0.5f, m.Color.G, 2);
        // Only alpha is rounded, so the fade must leave red, green and blue exactly as they were.
        Assert.Equal(new Color(1, 0, 0, 0.5f), faded.Color with { A = MathF.Round(faded.Color.A, 2) });
        Assert.Equal(0.5f, m.MainTextureOffset.X, 2);
    }

    [Fact]
    public void ACompletionReactionThatRemovesItselfRunsForOneCompletionOnly()
    {
        var t = new SceneObject("Button").Transform;
        // Two yoyo loops of 0.1 s finish within the 0.25 s step, and turning auto-kill off keeps
        // the tween available for Restart.
        var press = t.TweenScale(0.8f, 0.1f).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        var reactions = 0;
        var otherListener = 0;
        press.AddOnComplete(() => otherListener++);
        void React()
        {
            // Removal happens while the completion callbacks are running; the other listener must
            // still be called on both completions.
            press.RemoveOnComplete(React);
            reactions++;
        }

        press.AddOnComplete(React);
        te.StepSeconds(0.25f);
        press.Restart();
        te.StepSeconds(0.25f);

        Assert.Equal(1, reactions);
        Assert.Equal(2, otherListener);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -5 stays -5 and then becomes 355, matching
        // an angle read back in either form.
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
