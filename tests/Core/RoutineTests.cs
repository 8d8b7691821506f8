/*
 * Checks how long routines wait and what ends them. Each test starts routines on a Host, whose
 * After method waits for whatever it is given and then adds a label to Done. Stepping the engine
 * by frames or seconds and reading Done shows which waits are over and in what order they ended.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    public sealed class Host : Behaviour
    {
        public readonly List<string> Done = new();

        /// <summary>
        /// The wait may be null, a wait object or another running routine. The label is added only
        /// when the engine resumes the routine, so a stopped routine leaves no trace in Done.
        /// </summary>
        public IEnumerator After(object wait, string label)
        {
            yield return wait;
            Done.Add(label);
        }
    }

    // One second of waiting at each time scale: game seconds stretch, real seconds do not.
    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0.3f, false, true)]
    [InlineData(0f, false, true)]
    public void GameSecondsFollowTheTimeScaleRealSecondsDoNot(float scale, bool gameDoneAfterOneSecond, bool realDoneAfterOneSecond)
    {
        var h = new SceneObject("h").AddComponent<Host>();
        t.Engine.Time.TimeScale = scale;
        h.StartRoutine(h.After(new WaitForSeconds(1f), "game"));
        h.StartRoutine(h.After(new WaitForRealSeconds(1f), "real"));

        // Stops just short of one second, so neither wait may be over even at scale 1.
        t.StepSeconds(0.95f);
        Assert.Empty(h.Done);
        t.StepSeconds(0.1f);
        Assert.Equal(gameDoneAfterOneSecond, h.Done.Contains("game"));
        Assert.Equal(realDoneAfterOneSecond, h.Done.Contains("real"));

        if (scale > 0)
        {
            // At 0.3 the game second is over after 1 / 0.3 real seconds.
            t.StepSeconds(1f / scale - 1f + 0.05f);
            // At scale 0.3 about 0.95 + 0.1 + 2.38 = 3.43 real seconds have passed, which is 1.03
            // game seconds.
            Assert.Contains("game", h.Done);
        }
        else
        {
            // At scale 0 game time stands still, so no number of real seconds ends the wait; this
            // branch also avoids dividing by zero.
            t.StepSeconds(10f);
            Assert.DoesNotContain("game", h.Done);
        }
    }

    [Fact]
    public void NullWaitsOneFrameAndARoutineCanWaitForAnother()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var inner = h.StartRoutine(h.After(new WaitForSeconds(0.5f), "inner"));
        // The handle of the running inner routine serves as the wait, so outer can only finish
        // after inner.
        h.StartRoutine(h.After(inner, "outer"));
        h.StartRoutine(h.After(null!, "frame"));
        // Starting a routine runs it no further than its first wait, even when that wait is null.
        Assert.Empty(h.Done);
        t.Step();
        Assert.Equal(new[] { "frame" }, h.Done);
        t.StepSeconds(0.55f);
        Assert.Equal(new[] { "frame", "inner", "outer" }, h.Done);
        Assert.False(inner.IsRunning);
    }

    [Fact]
    public void ConditionWaitsResumeWhenTheConditionTurns()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var flag = false;
        h.StartRoutine(h.After(new WaitUntil(() => flag), "until"));
        h.StartRoutine(h.After(new WaitWhile(() => !flag), "while"));
        t.Step(5);
        Assert.Empty(h.Done);
        // Both conditions read this same captured variable, so the one change frees both routines
        // in the next frame, in the order they were started.
        flag = true;
        t.Step();
        Assert.Equal(new[] { "until", "while" }, h.Done);
    }

    /// <summary>
    /// Each entry pairs a label with a way to stop the host's routines. The casts are needed
    /// because a lambda has no type of its own inside an object array.
    /// </summary>
    public static IEnumerable<object[]> Stoppers => new[]
    {
        new object[] { "disable", (Action<Host>)(h => h.Enabled = false) },
        new object[] { "deactivate", (Action<Host>)(h => h.SceneObject.SetActive(false)) },
        new object[] { "destroy", (Action<Host>)(h => EngineObject.Destroy(h.SceneObject)) },
        new object[] { "stop all", (Action<Host>)(h => h.StopAllRoutines()) },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void RoutinesStopWithTheirOwner(string how, Action<Host> stop)
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var r = h.StartRoutine(h.After(new WaitForSeconds(0.2f), how));
        // Lets the routine get into its 0.2 s wait, so that it is stopped in mid-wait.
        t.Step();
        stop(h);
        t.StepSeconds(0.5f);
        // The destroyed host is left alone; the others are switched on again to show that this
        // does not revive a stopped routine.
        if (h.Alive())
        {
            h.Enabled = true;
            h.SceneObject.SetActive(true);
            t.StepSeconds(0.5f);
        }

        Assert.Empty(h.Done);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StoppingOneRoutineLeavesTheOthers()
    {
        var h = new SceneObject("h").AddComponent<Host>();
        var a = h.StartRoutine(h.After(new WaitForSeconds(0.1f), "a"));
        h.StartRoutine(h.After(new WaitForSeconds(0.1f), "b"));
        // Both routines have the same wait and owner, so only the handle tells them apart.
        h.StopRoutine(a);
        t.StepSeconds(0.2f);
        Assert.Equal(new[] { "b" }, h.Done);
    }
}
