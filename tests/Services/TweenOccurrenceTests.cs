/*
 * Checks TweenOccurrence, the component that offers a tween animation's callbacks as events and
 * its controls as actions. The shared object starts inactive so that animations and occurrences
 * can be added and configured first; activating it creates the tweens, and the next engine step
 * lets the occurrence start and attach to its tween. Tests call the controls directly, by action
 * index or through an event, and then read the tween's state, the object's position or the events
 * raised. Whether a tween is killed before or after that first step decides what several of them
 * see.
 */
using System.Numerics;
using System.Reflection;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.Tweening;

namespace Tetherfall.Tests.Services;

public sealed class TweenOccurrenceTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly SceneObject obj = new("Mover");

    /// <summary>
    /// Components added to an inactive object do not wake yet, so their fields can be set before
    /// the animation reads them.
    /// </summary>
    public TweenOccurrenceTests() => obj.SetActive(false);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The end value of 2 and the linear ease make positions easy to foresee: three quarters of the
    /// way is x = 1.5. With autoKill off, a finished tween stays available to be rewound or asked
    /// whether it is complete.
    /// </summary>
    private TweenAnimation Anim(TweenAnimationType type, float duration, bool autoPlay)
    {
        var a = obj.AddComponent<TweenAnimation>();
        a.animationType = type;
        a.endValueV3 = new Vector3(2f, 2f, 2f);
        a.duration = duration;
        a.easeType = Ease.Linear;
        a.autoPlay = autoPlay;
        a.autoKill = false;
        return a;
    }

    /// <summary>
    /// One object can carry several animations, so the occurrence is told explicitly which one it
    /// controls.
    /// </summary>
    private TweenOccurrence Occurrence(TweenAnimationBase animation)
    {
        var o = obj.AddComponent<TweenOccurrence>();
        o.ABSAnimation = animation;
        return o;
    }

    /// <summary>
    /// Returns the actions in the order the component adds them, which is the order of ActionNames
    /// and of the indices used in these tests.
    /// </summary>
    private static List<BaseAction> ActionsOf(TweenOccurrence o)
    {
        var list = new List<BaseAction>();
        o.AddActions(new ActionList(list));
        return list;
    }

    /// <summary>
    /// Calls the action's delegate directly, past the event system, so an exception reaches the
    /// test. DynamicInvoke wraps it in a TargetInvocationException, which is taken off here because
    /// Assert.Throws wants the exact type.
    /// </summary>
    private static void Run(BaseAction action, object? argument = null)
    {
        try
        {
            action.RawAction!.DynamicInvoke(argument is null ? Array.Empty<object>() : new[] { argument });
        }
        catch (TargetInvocationException e)
        {
            throw e.InnerException!;
        }
    }

    /// <summary>
    /// The position of a name is its action index, from 0 for Play to 17 for GotoWaypoint. The
    /// first 15 take no argument, the next two a float and the last an int.
    /// </summary>
    private const string ActionNames = "Play Pause TogglePause PlayForward PlayBackwards Flip Rewind RewindNoDelay Restart RestartNoDelay Complete Kill KillAndComplete RestartIfPaused RestartIfPausedNoDelay Goto GotoFullPosition GotoWaypoint";

    [Fact]
    public void ItOffersTheTweensCallbacksAndControlsByIndex()
    {
        var o = Occurrence(Anim(TweenAnimationType.Move, 1f, false));
        var events = new List<BaseEvent>();
        o.AddEvents(new EventList(events));
        Assert.Equal(new BaseEvent[] { o.OnStart, o.OnPlay, o.OnPause, o.OnUpdate, o.OnRewind, o.OnComplete, o.OnStepComplete, o.OnKill, o.OnWaypointChange }, events);

        var actions = ActionsOf(o);
        Assert.Equal(ActionNames, string.Join(" ", actions.Select(a => a.ActionName)));
        Assert.All(actions.Take(15), a => Assert.Empty(a.ArgTypes ?? Array.Empty<Type>()));
        Assert.Equal(new[] { typeof(float), typeof(float), typeof(int) }, actions.Skip(15).Select(a => Assert.Single(a.ArgTypes!)));
    }

    /// <summary>
    /// Pairs an action index with the operation named in the error. Variants share a name, so 7
    /// (RewindNoDelay) reports Rewind and 12 (KillAndComplete) reports Kill.
    /// </summary>
    public static TheoryData<int, string> NullTweenNames() => new()
    {
        { 0, "Play" }, { 1, "Pause" }, { 2, "TogglePause" }, { 3, "PlayForward" }, { 4, "PlayBackwards" }, { 5, "Flip" },
        { 6, "Rewind" }, { 7, "Rewind" }, { 8, "Restart" }, { 9, "Restart" }, { 10, "Complete" }, { 11, "Kill" }, { 12, "Kill" },
        { 13, "Restart" }, { 14, "Restart" }, { 15, "Goto" }, { 16, "fullPosition" }, { 17, "GotoWaypoint" },
    };

    [Theory]
    [MemberData(nameof(NullTweenNames))]
    public void EveryControlUsedBeforeTheTweenExistsThrowsNamingTheOperation(int index, string name)
    {
        var anim = Anim(TweenAnimationType.Move, 1f, false);
        var o = Occurrence(anim);
        obj.SetActive(true);
        // Activation created the tween, so it is killed to bring about the state in which no tween
        // exists.
        anim.Kill();

        var action = ActionsOf(o)[index];
        // Supplies an argument that fits the action: a float for 15 and 16, an int for 17 and none
        // for the others.
        var e = Assert.Throws<TweenOccurrence.NullTweenException>(() => Run(action, index switch { 15 or 16 => 0.5f, 17 => 1, _ => null }));
        Assert.StartsWith($"The tween of Mover (TweenAnimation) is not created yet. You can not call {name} on it.", e.Message);
        Assert.IsAssignableFrom<InvalidOperationException>(e);
    }

    /// <summary>
    /// The same failure raised inside an event is caught there and written to the error log, so
    /// Invoke returns normally. Index 7 is RewindNoDelay, whose message says Rewind.
    /// </summary>
    [Fact]
    public void ThroughTheEventSystemTheMissingTweenIsLoggedNotThrown()
    {
        var anim = Anim(TweenAnimationType.Move, 1f, false);
        var o = Occurrence(anim);
        obj.SetActive(true);
        anim.Kill();
        var trigger = new CustomEvent();
        trigger.AddListener(ActionsOf(o)[7]);

        trigger.Invoke();

        Assert.Contains(engine.Log.Errors, l => l.Contains("You can not call Rewind on it."));
    }

    [Fact]
    public void PlayAndRestartIfPausedLeaveAPlayingTweenAloneWhileRestartStartsItOver()
    {
        var anim = Anim(TweenAnimationType.Move, 1f, true);
        var o = Occurrence(anim);
        obj.SetActive(true);
        engine.StepSeconds(0.5f);
        var halfWay = anim.Tween.Elapsed;
        Assert.InRange(halfWay, 0.4f, 0.6f);

        o.Play();
        o.RestartIfPaused();
        o.PlayForward();
        // No frame runs between the two readings, so the values must be exactly equal; a restart
        // would have set the time to 0.
        Assert.Equal(halfWay, anim.Tween.Elapsed);

        o.Restart();
        Assert.Equal(0f, anim.Tween.Elapsed);
        Assert.True(anim.IsPlaying);

        engine.StepSeconds(0.25f);
        o.Pause();
        Assert.False(anim.IsPlaying);
        // The tween is paused at this point, so the call that left a playing tween alone above now
        // starts it over.
        o.RestartIfPausedNoDelay();
        Assert.True(anim.IsPlaying);
        Assert.Equal(0f, anim.Tween.Elapsed);

        // Goto moves the object at once and leaves the tween paused. Linear movement from 0 to 2
        // is at 1.5 after 0.75 of its one second.
        o.Goto(0.75f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1.5f, obj.Transform.Position.X, 3);
        o.TogglePause();
        Assert.True(anim.IsPlaying);
        o.TogglePause();
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void TheTweensCallbacksRaiseTheEventsOnceTheComponentHasStarted()
    {
        var anim = Anim(TweenAnimationType.Move, 0.2f, false);
        var o = Occurrence(anim);
        var log = new List<string>();
        o.OnStart.AddListener(() => log.Add("start"));
        o.OnPlay.AddListener(() => log.Add("play"));
        o.OnPause.AddListener(() => log.Add("pause"));
        o.OnRewind.AddListener(() => log.Add("rewind"));
        o.OnComplete.AddListener(() => log.Add("complete"));
        o.OnStepComplete.AddListener(() => log.Add("step"));
        o.OnKill.AddListener(() => log.Add("kill"));
        o.OnUpdate.AddListener(() => log.Add("update"));
        obj.SetActive(true);
        // The occurrence attaches to the tween's callbacks when it starts, so this frame has to
        // pass before Play or the events would be missed.
        engine.Step();

        o.Play();
        engine.StepSeconds(0.3f);
        o.Rewind();
        o.Kill();

        // Drops an "update" that directly follows another, because their number depends on the
        // frame count. "pause" is listened for but not expected, so completing the tween must not
        // raise it.
        var compact = log.Where((l, i) => l != "update" || i == 0 || log[i - 1] != "update").ToList();
        Assert.Equal("start play update step complete rewind kill", string.Join(" ", compact));
    }

    [Fact]
    public void APathTweenReportsWaypointsAndGoesToOneWithoutPlaying()
    {
        var path = obj.AddComponent<TweenPathAnimation>();
        // The waypoints lie at x = 1, 2 and 3 and are numbered from 1, so the event reports 3 for
        // the last and GotoWaypoint(1) puts the object at x = 1.
        path.waypoints = new List<Vector3> { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f) };
        path.duration = 0.3f;
        path.easeType = Ease.Linear;
        path.autoKill = false;
        var o = Occurrence(path);
        var reached = new List<int>();
        o.OnWaypointChange.AddListener(reached.Add);
        obj.SetActive(true);

        engine.StepSeconds(0.4f);
        Assert.Contains(3, reached);
        // Several points may be reported in the same frame or over several; what matters is that
        // the numbers do not go backwards.
        Assert.Equal(reached.OrderBy(i => i), reached);

        o.GotoWaypoint(1);
        Assert.False(path.IsPlaying);
        Assert.Equal(1f, obj.Transform.Position.X, 3);
    }

    /// <summary>
    /// The tween is killed before the first step, so the occurrence finds none to attach to when it
    /// starts. The one created later plays to its end without raising OnComplete here.
    /// </summary>
    [Fact]
    public void EventsStaySilentForATweenMadeAfterTheComponentStarted()
    {
        var anim = Anim(TweenAnimationType.Move, 0.1f, false);
        var o = Occurrence(anim);
        var completed = 0;
        o.OnComplete.AddListener(() => completed++);
        obj.SetActive(true);
        anim.Kill();
        engine.Step();

        anim.autoPlay = true;
        anim.CreateTween();
        engine.StepSeconds(0.3f);

        Assert.True(anim.IsComplete);
        Assert.Equal(0, completed);
    }

    // pause same types only; scale paused while the move plays; other move paused while the move plays
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void PlayingWithRivalsPausedPausesTheCompetingAnimationsUntilItCompletes(bool sameTypesOnly, bool scalePaused, bool otherMovePaused)
    {
        // The move under test lasts 0.5 s and the others 5 s, so the others are still unfinished
        // when it ends and can be seen to play again. With PauseSameTypes on, only the other move
        // is a rival; with it off, the scale is one as well.
        var move = Anim(TweenAnimationType.Move, 0.5f, false);
        var scale = Anim(TweenAnimationType.Scale, 5f, true);
        var otherMove = Anim(TweenAnimationType.Move, 5f, true);
        var idle = Anim(TweenAnimationType.Move, 5f, false);
        var o = Occurrence(move);
        o.PauseOtherAnimations = true;
        o.PauseSameTypes = sameTypesOnly;
        obj.SetActive(true);
        // The step starts the occurrence and gets the two autoplaying animations going, so there
        // is something to pause.
        engine.Step();

        o.Play();
        Assert.True(move.IsPlaying);
        Assert.Equal(!scalePaused, scale.IsPlaying);
        Assert.Equal(!otherMovePaused, otherMove.IsPlaying);

        // At 0.45 s the move is still under way and its rivals wait. The further 0.1 s takes it
        // past 0.5 s, and they play again.
        engine.StepSeconds(0.45f);
        Assert.Equal(!otherMovePaused, otherMove.IsPlaying);
        engine.StepSeconds(0.1f);
        Assert.True(move.IsComplete);
        Assert.True(scale.IsPlaying);
        Assert.True(otherMove.IsPlaying);

        // An animation that was not playing is not a rival, so it is not played afterwards either.
        Assert.False(idle.IsPlaying);
        // The object found by this name lies in the engine's Persistent scene and not in the
        // active one.
        var container = SceneObject.Find("Tween_Occurance_Routines");
        Assert.NotNull(container);
        Assert.Same(engine.Engine.Scenes.Persistent, container!.RootScene);
    }

    /// <summary>
    /// Completion releases the rivals, but a kill does not. The wait of 1 s is longer than the
    /// move's 0.5 s, so a release that went by time alone would show up. The rival still has its
    /// tween and is merely paused.
    /// </summary>
    [Fact]
    public void RivalsOfAKilledTweenStayPaused()
    {
        var move = Anim(TweenAnimationType.Move, 0.5f, false);
        var otherMove = Anim(TweenAnimationType.Move, 5f, true);
        var o = Occurrence(move);
        o.PauseOtherAnimations = true;
        obj.SetActive(true);
        engine.Step();

        o.Restart();
        Assert.False(otherMove.IsPlaying);
        engine.Step(3);
        o.Kill();
        engine.StepSeconds(1f);
        Assert.False(otherMove.IsPlaying);
        Assert.True(otherMove.HasTween);
    }
}
