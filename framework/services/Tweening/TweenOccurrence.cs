/*
 * Connects a tween animation to the generic event system in both directions. Start forwards the
 * tween's callbacks to the public events, while the control methods first pass through Require,
 * which throws if there is no tween yet. Controls that start playback go on to PlayType, which
 * either acts on the tween at once or starts a routine that pauses rivals, plays, waits for the
 * end and resumes them. Those routines run on one static container object shared by all
 * occurrences.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.Tweening;

/// <summary>
/// Makes a designer-configured tween usable from the event system: its controls become actions and its
/// callbacks events. Optionally, playing it first pauses the rival animations of the same target on this
/// object and plays them again once this tween has completed.
/// </summary>
public class TweenOccurrence : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    /// <summary>
    /// Require fills {0} with the animation's text, or None when there is no animation, and {1}
    /// with the operation name.
    /// </summary>
    public const string NullTweenMessage = "The tween of {0} is not created yet. You can not call {1} on it. "
        + "The call may come from the creation phase of the scene objects, during which the animation component makes its tween; call it once the objects have started.";

    private const string RoutineContainerName = "Tween_Occurance_Routines";

    /// <summary>
    /// Shared by all occurrences and created on demand; read it through Container, which replaces
    /// it when it is no longer alive.
    /// </summary>
    private static RoutineContainer? m_RoutineContainer;

    public readonly CustomEvent OnStart = new();
    public readonly CustomEvent OnPlay = new();
    public readonly CustomEvent OnPause = new();
    public readonly CustomEvent OnUpdate = new();
    public readonly CustomEvent OnRewind = new();
    public readonly CustomEvent OnComplete = new();
    public readonly CustomEvent OnStepComplete = new();
    public readonly CustomEvent OnKill = new();
    public readonly CustomEvent<int> OnWaypointChange = new();

    [Stored]
    protected TweenAnimationBase? m_ABSAnimation;

    [Stored]
    protected bool m_PauseOtherAnimations;

    /// <summary>Only animations of the same kind count as rivals (a move pauses moves, a path pauses paths).</summary>
    [Stored]
    protected bool m_PauseSameTypes = true;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>
    /// The ways of starting playback that share the rival handling in PlayType; Perform maps each
    /// one to a tween call.
    /// </summary>
    private enum PlayKind
    {
        Play,
        PlayForward,
        PlayBackwards,
        Restart,
        RestartNoDelay,
    }

    public TweenAnimationBase? ABSAnimation
    {
        get => m_ABSAnimation;
        // Controls use the new animation from the next call on, but the events are connected in
        // Start, to the animation set at that moment.
        set => m_ABSAnimation = value;
    }

    public bool PauseOtherAnimations
    {
        get => m_PauseOtherAnimations;
        set => m_PauseOtherAnimations = value;
    }

    public bool PauseSameTypes
    {
        get => m_PauseSameTypes;
        set => m_PauseSameTypes = value;
    }

    // The animation makes its tween when it is created; connecting waits for the first frame so it exists.
    protected override void Start()
    {
        // Unlike Require, this accepts a missing animation or tween and leaves the events
        // unconnected.
        if (!m_ABSAnimation.Alive() || !m_ABSAnimation.HasTween)
        {
            return;
        }

        m_ABSAnimation.Tween
            .OnStart(OnStart.Invoke)
            .OnPlay(OnPlay.Invoke)
            .OnPause(OnPause.Invoke)
            .OnUpdate(OnUpdate.Invoke)
            .OnRewind(OnRewind.Invoke)
            .OnComplete(OnComplete.Invoke)
            .OnStepComplete(OnStepComplete.Invoke)
            .OnKill(OnKill.Invoke)
            .OnWaypointChange(OnWaypointChange.Invoke);
    }

    /// <summary>
    /// Does nothing on a tween that is already playing, so no second rival routine is started for
    /// it.
    /// </summary>
    public void Play()
    {
        if (!Require("Play").IsPlaying)
        {
            PlayType(PlayKind.Play);
        }
    }

    public void Pause() => Require("Pause").Pause();

    /// <summary>
    /// Resuming goes through PlayType, so it pauses rivals just as Play does; pausing acts on the
    /// tween directly.
    /// </summary>
    public void TogglePause()
    {
        var tween = Require("TogglePause");
        if (tween.IsPlaying)
        {
            tween.Pause();
        }
        else
        {
            PlayType(PlayKind.Play);
        }
    }

    public void PlayForward()
    {
        if (!Require("PlayForward").IsPlaying)
        {
            PlayType(PlayKind.PlayForward);
        }
    }

    public void PlayBackwards()
    {
        if (!Require("PlayBackwards").IsPlaying)
        {
            PlayType(PlayKind.PlayBackwards);
        }
    }

    public void Flip() => Require("Flip").Flip();

    public void Rewind() => Require("Rewind").Rewind(true);

    public void RewindNoDelay() => Require("Rewind").Rewind(false);

    /// <summary>
    /// Has no IsPlaying check, so a running tween starts over too; RestartIfPaused is the variant
    /// that leaves it alone.
    /// </summary>
    public void Restart()
    {
        // Called just for its exception: a missing tween is reported to the caller here, before
        // PlayType may start a routine.
        Require("Restart");
        PlayType(PlayKind.Restart);
    }

    public void RestartNoDelay()
    {
        Require("Restart");
        PlayType(PlayKind.RestartNoDelay);
    }

    public void Complete() => Require("Complete").Complete();

    public void Kill() => Require("Kill").Kill(false);

    public void KillAndComplete() => Require("Kill").Kill(true);

    public void RestartIfPaused()
    {
        if (!Require("Restart").IsPlaying)
        {
            PlayType(PlayKind.Restart);
        }
    }

    public void RestartIfPausedNoDelay()
    {
        if (!Require("Restart").IsPlaying)
        {
            PlayType(PlayKind.RestartNoDelay);
        }
    }

    public void Goto(float to) => Require("Goto").Goto(to, false);

    public void GotoFullPosition(float to) => Require("fullPosition").GotoFullPosition(to);

    public void GotoWaypoint(int waypointIndex) => Require("GotoWaypoint").GotoWaypoint(waypointIndex, false);

    /// <summary>
    /// Returns the live tween or throws NullTweenException. With no animation set, Play reports
    /// that the tween of None is not created yet and that Play can not be called on it.
    /// </summary>
    private Tween Require(string operation)
    {
        if (!m_ABSAnimation.Alive() || !m_ABSAnimation.HasTween)
        {
            throw new NullTweenException(string.Format(NullTweenMessage, m_ABSAnimation?.ToString() ?? "None", operation));
        }

        return m_ABSAnimation.Tween;
    }

    /// <summary>
    /// Callers must have passed Require first, since the animation is used here without a null
    /// check.
    /// </summary>
    private void PlayType(PlayKind kind)
    {
        if (m_PauseOtherAnimations)
        {
            Container.StartRoutine(PlayPausingRivals(kind));
        }
        else
        {
            Perform(m_ABSAnimation!.Tween, kind);
        }
    }

    private static void Perform(Tween tween, PlayKind kind)
    {
        switch (kind)
        {
            case PlayKind.Play:
                tween.Play();
                break;
            case PlayKind.PlayForward:
                tween.PlayForward();
                break;
            case PlayKind.PlayBackwards:
                tween.PlayBackwards();
                break;
            case PlayKind.Restart:
                tween.Restart(true);
                break;
            case PlayKind.RestartNoDelay:
                tween.Restart(false);
                break;
        }
    }

    /// <summary>
    /// Rivals are paused before the own tween starts. If animations 0, 1 and 2 share a target, 1 is
    /// the own one and 2 is already paused, then just 0 is paused here and played again on
    /// completion.
    /// </summary>
    private IEnumerator PlayPausingRivals(PlayKind kind)
    {
        var own = m_ABSAnimation!;
        var animations = GetComponents<TweenAnimationBase>();
        // Positions in the animations array of those paused by this run, so that animations which
        // were already paused stay so.
        var paused = new List<int>();
        for (var i = 0; i < animations.Length; i++)
        {
            if (IsRival(own, animations[i]))
            {
                animations[i].Pause();
                paused.Add(i);
            }
        }

        // Completion is told apart from a kill (which leaves the rivals paused) by a callback of our own,
        // added first so that even a tween that completes at once is seen.
        var tween = own.Tween;
        var completed = false;
        Action markCompleted = () => completed = true;
        tween.AddOnComplete(markCompleted);
        Perform(tween, kind);
        yield return null;
        // Checks once per frame and ends when the callback has set the flag or when the tween
        // stops being active, as after a kill.
        while (!completed && tween.IsActive)
        {
            yield return null;
        }

        // The tween can be played again, so the callback is taken off to keep them from piling up
        // with each run.
        tween.RemoveOnComplete(markCompleted);
        if (!completed)
        {
            yield break;
        }

        foreach (var i in paused)
        {
            // A rival may have been destroyed during the wait, so it is checked again before it is
            // played.
            if (animations[i].Alive() && !ReferenceEquals(animations[i], own))
            {
                animations[i].Play();
            }
        }
    }

    /// <summary>
    /// A rival is another animation that has a tween, is playing now and has an equal target;
    /// m_PauseSameTypes then narrows this by kind.
    /// </summary>
    private bool IsRival(TweenAnimationBase own, TweenAnimationBase other)
    {
        // HasTween is tested before IsPlaying and the targets, so animations without a tween drop
        // out first.
        if (ReferenceEquals(other, own) || !other.HasTween || !other.IsPlaying || !Equals(other.TweenTarget, own.TweenTarget))
        {
            return false;
        }

        if (!m_PauseSameTypes)
        {
            return true;
        }

        // A TweenAnimation rivals those with an equal animationType; any other own animation is
        // matched against TweenPathAnimation.
        return own is TweenAnimation mine
            ? other is TweenAnimation theirs && theirs.animationType == mine.animationType
            : other is TweenPathAnimation;
    }

    private static RoutineContainer Container
    {
        // Builds the container on first use, or again once the old one is gone, and keeps it
        // across scenes so that a scene change does not end waiting routines.
        get
        {
            if (!m_RoutineContainer.Alive())
            {
                var obj = new SceneObject(RoutineContainerName);
                m_RoutineContainer = obj.AddComponent<RoutineContainer>();
                SceneObject.KeepAcrossScenes(obj);
            }

            return m_RoutineContainer;
        }
    }

    /// <summary>
    /// OnStart (0), OnPlay (1), OnPause (2), OnUpdate (3), OnRewind (4), OnComplete (5), OnStepComplete (6),
    /// OnKill (7), OnWaypointChange (8).
    /// </summary>
    public void AddEvents(EventList list)
    {
        // Positions follow the order of these calls, as numbered in the summary; inserting one in
        // the middle would shift the later numbers.
        list.Add(OnStart);
        list.Add(OnPlay);
        list.Add(OnPause);
        list.Add(OnUpdate);
        list.Add(OnRewind);
        list.Add(OnComplete);
        list.Add(OnStepComplete);
        list.Add(OnKill);
        list.Add(OnWaypointChange);
    }

    /// <summary>
    /// Play (0), Pause (1), TogglePause (2), PlayForward (3), PlayBackwards (4), Flip (5), Rewind (6),
    /// RewindNoDelay (7), Restart (8), RestartNoDelay (9), Complete (10), Kill (11), KillAndComplete (12),
    /// RestartIfPaused (13), RestartIfPausedNoDelay (14), Goto(float) (15), GotoFullPosition(float) (16),
    /// GotoWaypoint(int) (17).
    /// </summary>
    public void AddActions(ActionList list)
    {
        // The order fixes the numbers in the summary here too, with the actions that take a
        // parameter at 15 to 17.
        list.Add(new CustomAction(Play));
        list.Add(new CustomAction(Pause));
        list.Add(new CustomAction(TogglePause));
        list.Add(new CustomAction(PlayForward));
        list.Add(new CustomAction(PlayBackwards));
        list.Add(new CustomAction(Flip));
        list.Add(new CustomAction(Rewind));
        list.Add(new CustomAction(RewindNoDelay));
        list.Add(new CustomAction(Restart));
        list.Add(new CustomAction(RestartNoDelay));
        list.Add(new CustomAction(Complete));
        list.Add(new CustomAction(Kill));
        list.Add(new CustomAction(KillAndComplete));
        list.Add(new CustomAction(RestartIfPaused));
        list.Add(new CustomAction(RestartIfPausedNoDelay));
        list.Add(new CustomAction<float>(Goto));
        list.Add(new CustomAction<float>(GotoFullPosition));
        list.Add(new CustomAction<int>(GotoWaypoint));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    /// <summary>
    /// Passes this object along, so one callback can serve several handlers and tell them apart.
    /// </summary>
    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    /// <summary>Runs the timed routines of every occurrence, on an object kept across scene loads.</summary>
    public sealed class RoutineContainer : Behaviour
    {
    }

    /// <summary>Thrown when a control is used before the animation has made its tween.</summary>
    public sealed class NullTweenException : InvalidOperationException
    {
        public NullTweenException()
        {
        }

        public NullTweenException(string message)
            : base(message)
        {
        }
    }
}
