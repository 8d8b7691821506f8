/*
 * Checks NormalTimer, its snapped variant and the TimeSnapper function on a test engine whose
 * frames last 1/60 s. The Timer helper makes a component whose events write to a shared log, and
 * the tests restart, pause or resume it, step the engine and compare the log with the time the
 * timer holds. Tests clear the log between phases so that a comparison covers one phase alone.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.Timers;

namespace Tetherfall.Tests.Services;

public sealed class TimerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> log = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Builds a timer that has not been started and logs its events. Values are written with at
    /// most three decimals, so a sum of frame times such as 0.5000001 still reads as 0.5.
    /// </summary>
    private T Timer<T>(float duration) where T : NormalTimer, new()
    {
        var timer = new SceneObject("Timer").AddComponent<T>();
        timer.Duration = duration;
        timer.OnStartTimer.AddListener(d => log.Add($"start {d:0.###}"));
        timer.OnEndTimer.AddListener(d => log.Add($"end {d:0.###}"));
        timer.OnUpdateTimer.AddListener(e => log.Add($"update {e:0.###}"));
        // The snapped event exists on SnappedTimer alone, so a plain timer's log has no "snapped"
        // lines.
        if (timer is SnappedTimer snapped)
        {
            snapped.OnSnappedUpdate.AddListener(s => log.Add($"snapped {s:0.###}"));
        }

        return timer;
    }

    /// <summary>
    /// Three frames pass without an event because nothing has started the timer. RestartTimer then
    /// raises its events inside the call, since no step follows it before the log is compared.
    /// </summary>
    [Fact]
    public void ANewTimerWaitsPausedUntilRestartedWhichReportsStartThenZeroProgress()
    {
        var timer = Timer<SnappedTimer>(10f);
        engine.Step(3);
        Assert.Empty(log);
        Assert.False(timer.IsActivated);
        Assert.Equal(0f, timer.ElapsedTime);

        timer.RestartTimer();

        // The snapped time starts at -1, so the restart's 0 counts as a new snapped time.
        Assert.Equal(new[] { "start 10", "update 0", "snapped 0" }, log);
        Assert.True(timer.IsActivated);
    }

    /// <summary>
    /// The events report progress cut to the duration, while ElapsedTime may run over by as much as
    /// one frame. Frame 29 is at about 0.483 s and gives a plain update, and frame 30 gives "update
    /// 0.5" followed by "end 0.5".
    /// </summary>
    [Fact]
    public void AtTheEndProgressIsClampedToTheDurationAndResumingAnEndedTimerEndsItAgain()
    {
        var timer = Timer<NormalTimer>(0.5f);
        timer.RestartTimer();
        log.Clear();

        // Frames of 1/60 s: elapsed reaches 0.5 at frame 30 and the timer ends in that frame.
        engine.Step(29);
        Assert.Equal(29, log.Count);
        Assert.All(log, l => Assert.StartsWith("update", l));
        engine.Step();
        Assert.Equal(new[] { "update 0.5", "end 0.5" }, log.TakeLast(2));
        Assert.False(timer.IsActivated);
        Assert.InRange(timer.ElapsedTime, 0.5f, 0.5f + TestEngine.FrameTime);

        log.Clear();
        engine.Step(5);
        Assert.Empty(log);

        // Resuming keeps the gathered time, which is already at the duration, so the next frame
        // reports the end again. No "start" is logged, unlike after a restart.
        timer.ResumeTimer();
        engine.Step();
        Assert.Equal(new[] { "update 0.5", "end 0.5" }, log);
    }

    [Fact]
    public void TheStopwatchKeepsTheTrueTimePastTheEnd()
    {
        var timer = Timer<NormalTimer>(10f);
        timer.RestartTimer();
        // The limit on a frame's length is raised first, so that one frame of 10.02 s can count in
        // full.
        engine.Engine.Time.MaximumDeltaTime = 20f;
        engine.Engine.Frame(10.02f);
        Assert.Equal(new[] { "start 10", "update 0", "update 10", "end 10" }, log);
        Assert.Equal(10.02f, timer.ElapsedTime, 3);
    }

    /// <summary>
    /// Pausing stops the updates' effect on the time, whereas a time scale of zero leaves the timer
    /// active: it still reports in each of the 200 frames, with the same value.
    /// </summary>
    [Fact]
    public void PausingKeepsTheTimeGatheredAndTimeScaleZeroFreezesARunningTimer()
    {
        var timer = Timer<NormalTimer>(1f);
        timer.RestartTimer();
        engine.Step(30);
        timer.Activate(false);
        var atPause = timer.ElapsedTime;
        engine.Step(30);
        Assert.Equal(atPause, timer.ElapsedTime);

        timer.Activate(true);
        Time.TimeScale = 0f;
        log.Clear();
        engine.Step(200);
        Assert.Equal(200, log.Count);
        Assert.All(log, l => Assert.Equal(log[0], l));
        Assert.DoesNotContain(log, l => l.StartsWith("end"));
        Assert.Equal(atPause, timer.ElapsedTime, 4);

        Time.TimeScale = 1f;
        // About half a second of the one-second duration is left after the pause, so 0.55 s is
        // enough to reach the end.
        engine.StepSeconds(0.55f);
        Assert.Equal("end 1", log.Last());
    }

    /// <summary>
    /// In 1.25 s with a step of 0.5 the snapped times are 0, 0.5 and 1, and 1.5 is not reached. The
    /// many frames between them add no lines.
    /// </summary>
    [Fact]
    public void ASnappedTimerReportsEachNewMultipleOfItsStepOnce()
    {
        var timer = Timer<SnappedTimer>(3f);
        timer.Snap = 0.5f;
        timer.RestartTimer();
        engine.StepSeconds(1.25f);
        timer.PauseTimer();

        Assert.Equal(new[] { "snapped 0", "snapped 0.5", "snapped 1" }, log.Where(l => l.StartsWith("snapped")));
    }

    /// <summary>
    /// The third row shows rounding towards zero: -0.3 gives 0, where rounding down would give -1
    /// and so no change from the start. In the last row the time falls from 2.9 to 0.2, and the
    /// lower value 0 is reported as a change too.
    /// </summary>
    public static TheoryData<float[], float, string> SnapCases() => new()
    {
        // elapsed values in order, snap step, snapped times reported (starting from -1)
        { new[] { 0f, 0.1f, 0.4f, 0.6f, 1.2f }, 0.5f, "0 0.5 1" },
        { new[] { 0.99f, 1f, 1.01f, 2.5f }, 1f, "0 1 2" },
        { new[] { -0.3f, -1.2f }, 1f, "0 -1" },
        { new[] { 2.9f, 0.2f }, 1f, "2 0" },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void SnapTimeReportsAChangeOnlyWhenTheSnappedValueMoves(float[] elapsed, float snap, string expected)
    {
        var previous = -1f;
        var reported = new List<string>();
        foreach (var e in elapsed)
        {
            // The call returns true when the snapped value differs from the previous one and
            // leaves the new value in previous, which carries over to the next pass.
            if (TimeSnapper.SnapTime(e, snap, ref previous))
            {
                reported.Add(previous.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(expected, string.Join(" ", reported));
    }

    /// <summary>
    /// Listeners pick actions and events by position, so their order is part of what is checked.
    /// Index 3 is Activate, which takes the bool that the trigger passes on.
    /// </summary>
    [Fact]
    public void TimersOfferTheirActionsAndEventsByIndex()
    {
        var timer = Timer<SnappedTimer>(5f);
        var events = new List<BaseEvent>();
        timer.AddEvents(new EventList(events));
        Assert.Equal(new BaseEvent[] { timer.OnStartTimer, timer.OnEndTimer, timer.OnUpdateTimer, timer.OnSnappedUpdate }, events);

        var actions = new List<BaseAction>();
        timer.AddActions(new ActionList(actions));
        Assert.Equal("RestartTimer ResumeTimer PauseTimer Activate", string.Join(" ", actions.Select(a => a.ActionName)));

        var trigger = new CustomEvent<bool>();
        trigger.AddListener(actions[3]);
        trigger.Invoke(true);
        Assert.True(timer.IsActivated);
        trigger.Invoke(false);
        Assert.False(timer.IsActivated);

        var destroyed = new List<IMultipleEventHandler>();
        timer.AddOnDestroy(destroyed.Add);
        EngineObject.Destroy(timer.SceneObject);
        // The frame gives the destruction time to take effect before the destroy listener's list
        // is checked.
        engine.Step();
        Assert.Same(timer, Assert.Single(destroyed));
    }
}
