/*
 * Covers single tweens from creation to kill: loops, delays, time scale, playback controls,
 * callbacks, errors and the reuse of dead tweens. Most tests tween a captured local through a
 * getter and setter, step the engine by frames of 1/60 s and compare the local with a value worked
 * out from the elapsed time. Tweens hang on the static Tween class and no test hands them an
 * engine, so the engine field has to exist before a tween is made. Where a test touches a tween
 * after its end, it turns auto-kill off to keep it alive.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class TweenPlaybackTests : IDisposable
{
    private readonly TestEngine te = new();

    public void Dispose() => te.Dispose();

    private static Transform NewTransform(string name = "T") => new SceneObject(name).Transform;

    [Fact]
    public void AShortScaleTweenWithTwoYoyoLoopsGoesOutAndComesBackToTheStart()
    {
        var t = NewTransform();
        int steps = 0, completions = 0;
        var tween = t.TweenScale(1.1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutExpo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        te.Step(3); // 0.05 s: the InOutExpo midpoint
        Assert.Equal(1.05f, t.LocalScale.X, 3);
        te.Step(3); // 0.1 s: the turning point
        Assert.Equal(1.1f, t.LocalScale.Y, 3);
        te.Step(6);
        // Twelve frames make 0.2 s, the length of both loops, and the second runs back to the
        // starting scale.
        Assert.Equal(Vector3.One, t.LocalScale);
        // The step callback runs at the end of each loop, the completion callback once for the
        // whole tween.
        Assert.Equal(2, steps);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive, "an auto-killed tween dies when it completes");
    }

    /// <summary>
    /// Static because the theory reads it by name before it has an instance. In the middle of the
    /// second loop, Restart and Yoyo are both at 0.5, one going up and one going down; Incremental
    /// builds on the first loop's end and is at 1 + 0.5.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopCases => new()
    {
        // kind, value 1.5 loops in, value at the end of two loops
        { LoopType.Restart, 0.5f, 1f },
        { LoopType.Yoyo, 0.5f, 0f },
        { LoopType.Incremental, 1.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopKindsRestartReturnOrCarryOn(LoopType kind, float midway, float end)
    {
        var v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, kind);
        // 0.75 s over loops of 0.5 s is one and a half loops.
        te.StepSeconds(0.75f);
        Assert.Equal(midway, v, 3);
        te.StepSeconds(0.5f);
        Assert.Equal(end, v, 4);
    }

    [Fact]
    public void EndlessLoopsKeepGoingAndCountTheirLoops()
    {
        var v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        te.StepSeconds(2f);
        Assert.True(tween.IsPlaying);
        // 2 s over 0.1 s is 20 loops; rounding in the summed frame times may leave the last one
        // just short, so 19 is accepted too.
        Assert.InRange(tween.CompletedLoops, 19, 20);
        tween.Complete();
        Assert.True(tween.IsPlaying, "completing an endless tween has no end to jump to");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void OnlyIndependentTweensRunWhileTheTimeScaleIsZero(bool independent, float expected)
    {
        te.Engine.Time.TimeScale = 0f;
        var v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetUpdate(independent);
        // Longer than the 0.5 s run, so an independent tween finishes while the other has not
        // moved at all.
        te.StepSeconds(0.6f);
        Assert.Equal(expected, v, 5);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void DelayedCallsRunInGameTimeOrRealTime(bool realTime, float expectedCalls)
    {
        te.Engine.Time.TimeScale = 0f;
        var calls = 0;
        Tween.DelayedCall(1f, () => calls++, realTime);
        // Stops short of the 1 s delay; the next step goes past it to 1.1 s. With the time scale
        // at zero, only the real-time call is ever due.
        te.StepSeconds(0.9f);
        Assert.Equal(0, calls);
        te.StepSeconds(0.2f);
        Assert.Equal(expectedCalls, calls);
    }

    [Theory]
    [InlineData(true, 0.25f, 0f)]  // still inside the delay again
    [InlineData(true, 0.75f, 0.5f)]
    [InlineData(false, 0.25f, 0.5f)] // delay skipped
    public void RestartRunsTheDelayAgainUnlessToldNotTo(bool includeDelay, float after, float expected)
    {
        var v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        te.StepSeconds(0.25f);
        Assert.Equal(0f, v);
        // 1.25 s in all, past the 0.5 s delay plus the 0.5 s run. With auto-kill off the finished
        // tween can be restarted.
        te.StepSeconds(1f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, v);

        tween.Restart(includeDelay);
        Assert.Equal(0f, v); // back at the start at once
        Assert.True(tween.IsPlaying);
        // With the delay, 0.75 s leaves 0.25 s of running, half of the 0.5 s run. Without it, 0.25
        // s alone gets to the same 0.5.
        te.StepSeconds(after);
        Assert.Equal(expected, v, 2);
    }

    [Theory]
    [InlineData(true, 1, 1f)]
    [InlineData(false, 0, 0.3f)]
    public void KillCompletesOnceOnlyWhenAsked(bool complete, int expectedCompletions, float expectedValue)
    {
        var v = 0f;
        int completions = 0, kills = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completions++).OnKill(() => kills++);
        te.StepSeconds(0.3f);

        tween.Kill(complete);
        tween.Kill(complete); // a second kill of a dead tween does nothing
        te.StepSeconds(1f);

        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(1, kills);
        // Completing on kill jumps to the end value 1; a plain kill leaves the value where 0.3 s
        // of the linear run had brought it.
        Assert.Equal(expectedValue, v, 2);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingAKeptCompleteTweenWithCompletionDoesNotCompleteItAgain()
    {
        var v = 0f;
        var completions = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.1f).SetAutoKill(false).OnComplete(() => completions++);
        te.StepSeconds(0.2f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        // The tween is still active but has completed already, so the request to complete must not
        // call OnComplete a second time.
        tween.Kill(true);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PausePlayRewindCompleteAndGotoMoveTheValueWhereExpected()
    {
        var v = 0f;
        var events = new List<string>();
        var tween = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStart(() => events.Add("start")).OnPause(() => events.Add("pause")).OnPlay(() => events.Add("play"))
            .OnRewind(() => events.Add("rewind")).OnComplete(() => events.Add("complete"));

        te.StepSeconds(0.5f);
        Assert.Equal(5f, v, 2);
        tween.Pause();
        te.StepSeconds(0.5f);
        Assert.Equal(5f, v, 2);
        Assert.False(tween.IsPlaying);
        tween.Play();
        te.StepSeconds(0.25f);
        Assert.Equal(7.5f, v, 2);

        // Goto takes a time in seconds: 0.2 s of a 1 s run to 10 gives 2.
        tween.Goto(0.2f);
        Assert.Equal(2f, v, 3);
        Assert.False(tween.IsPlaying, "goto without play leaves it paused");

        tween.Complete();
        Assert.Equal(10f, v);
        tween.Rewind();
        Assert.Equal(0f, v);
        Assert.False(tween.IsPlaying);

        // The first play comes with the start, the second from Play. The second pause comes from
        // Goto, which stops a running tween. Complete and Rewind act on a tween that is already
        // paused, so they add no pause of their own.
        Assert.Equal(new[] { "start", "play", "pause", "play", "pause", "complete", "rewind" }, events);
    }

    [Fact]
    public void PlayingBackwardsReturnsToTheStartAndStopsThere()
    {
        var v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        te.StepSeconds(0.5f);
        tween.PlayBackwards();
        // 0.5 s forward and 0.25 s back leaves 0.25. The step after that is longer than the way
        // left, so it also checks that the value stops at 0 and does not go below.
        te.StepSeconds(0.25f);
        Assert.Equal(0.25f, v, 2);
        te.StepSeconds(0.5f);
        Assert.Equal(0f, v);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void RelativeFromSnappingAndSpeedBasedSettingsShapeTheRun()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(1, 0, 0);
        // Relative, so the end is 1 + 2 = 3 on X and not 2.
        t.TweenLocalMove(new Vector3(2, 0, 0), 0.5f).SetRelative();
        var fromTarget = NewTransform("From");
        fromTarget.TweenScale(3f, 0.5f).From();
        Assert.Equal(new Vector3(3f), fromTarget.LocalScale); // jumps to the from value at once
        var snapped = 0f;
        Tween.To(() => snapped, x => snapped = x, 10f, 1f).SetEase(Ease.Linear).SetSnapping();
        var fast = NewTransform("Fast");
        // With SetSpeedBased the second argument is a speed and not a time: 4 units at 8 a second
        // take 0.5 s, as the Duration check below confirms.
        var speedy = fast.TweenLocalMove(new Vector3(0, 4, 0), 8f).SetSpeedBased().SetEase(Ease.Linear); // 8 units a second

        te.StepSeconds(0.25f);
        // A quarter of the way to 10 is about 2.5, so a whole number here can only come from
        // snapping.
        Assert.Equal(MathF.Round(snapped), snapped);
        Assert.Equal(2f, fast.LocalPosition.Y, 2);
        Assert.Equal(0.5f, speedy.Duration, 4);
        te.StepSeconds(0.5f);

        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
        // From swaps the direction: the run starts at the given 3 and ends at the scale the object
        // had before.
        Assert.Equal(Vector3.One, fromTarget.LocalScale);
        Assert.Equal(new Vector3(0, 4, 0), fast.LocalPosition);
    }

    [Fact]
    public void ARoutineWaitsForItsTweenToComplete()
    {
        var host = new SceneObject("Host").AddComponent<RoutineHost>();
        var v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.5f);
        // Stands for not resumed yet, as the tween itself only gives values from 0 to 1.
        var seen = -1f;
        host.StartRoutine(WaitThenRead());
        te.StepSeconds(0.4f);
        Assert.Equal(-1f, seen);
        te.StepSeconds(0.2f);
        Assert.Equal(1f, seen);

        // The body runs only as the routine is advanced, so v is read after the wait is over and
        // not when the routine is started.
        System.Collections.IEnumerator WaitThenRead()
        {
            yield return tween.WaitForCompletion();
            seen = v;
        }
    }

    [Fact]
    public void TweensOnADestroyedObjectStopQuietly()
    {
        var t = NewTransform();
        var tween = t.TweenMove(new Vector3(5, 0, 0), 1f);
        // Would throw if the tween completed after its object was gone, so the callback doubles as
        // a check.
        var logged = t.TweenScale(2f, 1f).OnComplete(() => throw new InvalidOperationException("never"));
        te.StepSeconds(0.2f);
        EngineObject.Destroy(t.SceneObject);
        // 1.4 s in all, past the 1 s length of both tweens, so a missed kill would have had time
        // to show.
        te.StepSeconds(1.2f);
        Assert.False(tween.IsActive);
        Assert.False(logged.IsActive);
        Assert.DoesNotContain(te.Log.Entries, e => e.Level >= Tetherfall.Platform.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void ATweenThatThrowsIsStoppedAndLoggedWithoutStoppingTheOthers()
    {
        var a = 0f;
        var b = 0f;
        var bad = Tween.To(() => a, x => throw new InvalidOperationException("broken setter"), 1f, 1f);
        // Made after the broken tween, and must still reach its end although the other one throws.
        Tween.To(() => b, x => b = x, 1f, 0.5f);
        te.StepSeconds(0.6f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, b);
        Assert.Contains(te.Log.Entries, e => e.Message.Contains("broken setter"));
    }

    [Fact]
    public void KillByTargetOrIdKillsOnlyThose()
    {
        var a = NewTransform("A");
        var b = NewTransform("B");
        var moveA = a.TweenMove(Vector3.One, 1f);
        var scaleA = a.TweenScale(2f, 1f);
        var moveB = b.TweenMove(Vector3.One, 1f).SetId("pulse");
        // Has no object as its target, so only the id can find it.
        var free = Tween.To(() => 0f, _ => { }, 1f, 1f).SetId("pulse");

        // Kill returns how many tweens it ended: both of those on A, and none on B.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(moveA.IsActive || scaleA.IsActive);
        Assert.True(moveB.IsActive);
        // One id may be shared, here by a tween on B and one without an object; both go.
        Assert.Equal(2, Tween.Kill("pulse"));
        Assert.False(moveB.IsActive || free.IsActive);
    }

    [Fact]
    public void AHandleToADeadTweenNeverControlsTheTweenThatReusesIt()
    {
        var v = 0f;
        var old = Tween.To(() => v, x => v = x, 1f, 0.1f);
        te.StepSeconds(0.2f); // completes, dies and goes back to the pool
        var w = 0f;
        var reused = Tween.To(() => w, x => w = x, 1f, 1f);
        // Only the new tween counts, as the finished one is no longer active.
        Assert.Equal(1, Tween.Manager.ActiveCount);

        // These calls go through the old handle. They have to do nothing, or they would stop
        // whatever tween now uses the pooled one.
        old.Kill();
        old.Pause();
        Assert.False(old.IsActive);
        Assert.True(reused.IsActive);
        Assert.True(reused.IsPlaying);
        Assert.NotEqual(old, reused);
    }

    [Fact]
    public void ACounterWritesEachWholeNumberOnceIntoItsText()
    {
        var texts = new List<string>();
        // There are 31 numbers to show over about 60 frames, so many frames land on the number
        // already shown and should write nothing.
        Tween.Count(0, 30, 1f, texts.Add, "{0} coins").SetEase(Ease.Linear);
        te.StepSeconds(1.1f);
        var numbers = texts.Select(s => int.Parse(s.Split(' ')[0])).ToList();
        Assert.All(texts, s => Assert.EndsWith(" coins", s));
        Assert.Equal(30, numbers[^1]);
        Assert.InRange(numbers[0], 0, 1);
        for (var i = 1; i < numbers.Count; i++)
        {
            Assert.True(numbers[i] > numbers[i - 1], "a text is written only when the number changes");
        }
    }

    [Fact]
    public void ATweenStartsCountingOnTheFrameAfterItIsMade()
    {
        var v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.1f).SetEase(Ease.Linear);
        // Five frames are 5/60, about 0.083 s, short of the 0.1 s run; the sixth makes 0.1 s and
        // must land on exactly 1.
        te.Step(5);
        Assert.True(v < 1f);
        te.Step(1);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// Adds nothing of its own; it gives the routine test a component to start its routine on.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}
