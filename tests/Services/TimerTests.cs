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

    private T Timer<T>(float duration) where T : NormalTimer, new()
    {
        var timer = new SceneObject("Timer").AddComponent<T>();
        timer.Duration = duration;
        timer.OnStartTimer.AddListener(d => log.Add($"start {d:0.###}"));
        timer.OnEndTimer.AddListener(d => log.Add($"end {d:0.###}"));
        timer.OnUpdateTimer.AddListener(e => log.Add($"update {e:0.###}"));
        if (timer is SnappedTimer snapped)
        {
            snapped.OnSnappedUpdate.AddListener(s => log.Add($"snapped {s:0.###}"));
        }

        return timer;
    }

    [Fact]
    public void A_new_timer_waits_paused_until_restarted_which_reports_start_then_zero_progress()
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

    [Fact]
    public void At_the_end_progress_is_clamped_to_the_duration_and_resuming_an_ended_timer_ends_it_again()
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

        timer.ResumeTimer();
        engine.Step();
        Assert.Equal(new[] { "update 0.5", "end 0.5" }, log);
    }

    [Fact]
    public void The_stopwatch_keeps_the_true_time_past_the_end()
    {
        var timer = Timer<NormalTimer>(10f);
        timer.RestartTimer();
        engine.Engine.Time.MaximumDeltaTime = 20f;
        engine.Engine.Frame(10.02f);
        Assert.Equal(new[] { "start 10", "update 0", "update 10", "end 10" }, log);
        Assert.Equal(10.02f, timer.ElapsedTime, 3);
    }

    [Fact]
    public void Pausing_keeps_the_time_gathered_and_time_scale_zero_freezes_a_running_timer()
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
        engine.StepSeconds(0.55f);
        Assert.Equal("end 1", log.Last());
    }

    [Fact]
    public void A_snapped_timer_reports_each_new_multiple_of_its_step_once()
    {
        var timer = Timer<SnappedTimer>(3f);
        timer.Snap = 0.5f;
        timer.RestartTimer();
        engine.StepSeconds(1.25f);
        timer.PauseTimer();

        Assert.Equal(new[] { "snapped 0", "snapped 0.5", "snapped 1" }, log.Where(l => l.StartsWith("snapped")));
    }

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
    public void SnapTime_reports_a_change_only_when_the_snapped_value_moves(float[] elapsed, float snap, string expected)
    {
        var previous = -1f;
        var reported = new List<string>();
        foreach (var e in elapsed)
        {
            if (TimeSnapper.SnapTime(e, snap, ref previous))
            {
                reported.Add(previous.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(expected, string.Join(" ", reported));
    }

    [Fact]
    public void Timers_offer_their_actions_and_events_by_index()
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
        engine.Step();
        Assert.Same(timer, Assert.Single(destroyed));
    }
}
