using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A handle to a running tween or sequence. Tweens are pooled: once a tween dies (killed, or completed
/// with auto-kill on) its handle goes inert — it reports inactive and its controls do nothing — even
/// after the pool has handed the same tween out again. <c>default</c> is "no tween".
/// Settings return the handle so they chain; they belong before the tween first runs.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    internal TweenCore? Core => core is not null && core.Version == version && core.Alive ? core : null;

    // Controls act on top-level tweens only: a part of a sequence runs on the sequence's clock.
    private TweenCore? Own => Core is { Parent: null } c ? c : null;

    /// <summary>The tween exists and has not been killed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>Running now (not paused, not complete, not killed); a delay counts as running.</summary>
    public bool IsPlaying => Core is { } c && (c.Parent is null ? c.Playing : new Tween(c.Parent).IsPlaying);

    /// <summary>Reached its end and was kept (auto-kill off).</summary>
    public bool IsComplete => Core?.Complete ?? false;

    public bool IsBackwards => Core?.Backwards ?? false;

    public bool IsSequence => Core is SequenceCore;

    /// <summary>Whether the tween has run past its delay at least once.</summary>
    public bool HasStarted => Core?.StartFired ?? false;

    public object? Target => Core?.Target;

    public object? Id => Core?.Id;

    /// <summary>Seconds of one loop (known for speed-based tweens once they start).</summary>
    public float Duration => Core?.Duration ?? 0f;

    public float Delay => Core?.Delay ?? 0f;

    public int Loops => Core?.Loops ?? 0;

    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => Core is { } c ? (float)(c.Full - (double)c.CompletedLoops * c.Duration) : 0f;

    /// <summary>Seconds into the whole tween, counting every loop and no delay.</summary>
    public float FullPosition => (float)(Core?.Full ?? 0);

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override int GetHashCode() => core is null ? 0 : HashCode.Combine(core, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Core is { } c ? $"{(c is SequenceCore ? "Sequence" : "Tween")} on {c.Target ?? c.Id ?? "nothing"}" : "no tween";

    // ---- settings --------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }

        return this;
    }

    /// <summary>An ease with its own overshoot (the back curves).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.Curve = null;
        }

        return this;
    }

    /// <summary>Eases by a designer curve read from 0 to 1.</summary>
    public Tween SetEase(EaseCurve curve)
    {
        if (Core is { } c)
        {
            c.Curve = curve;
        }

        return this;
    }

    /// <summary>Number of loops (-1 for ever) and how each loop starts.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            // A sequence part cannot loop for ever inside a timeline that has to end.
            c.Loops = loops == 0 ? 1 : loops < 0 && c.Parent is not null ? 1 : loops;
            c.LoopType = loopType;
        }

        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Own is { } c)
        {
            c.Delay = Math.Max(0f, seconds);
            if (!c.StartFired)
            {
                c.DelayDone = c.Delay <= 0f;
            }
        }
        else if (Core is { Parent: not null } p)
        {
            p.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>True: runs on unscaled (real) time, so time scale 0 does not stop it.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        if (Core is { } c)
        {
            c.Independent = independentOfTimeScale;
        }

        return this;
    }

    /// <summary>Whether the tween dies when it completes (on by default).</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (Core is { } c)
        {
            c.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>An id to find or kill the tween by, besides its target.</summary>
    public Tween SetId(object? id)
    {
        if (Core is { } c)
        {
            c.Id = id;
        }

        return this;
    }

    /// <summary>The object the tween animates: it is killed by it and stops when it is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c)
        {
            c.Target = target;
        }

        return this;
    }

    /// <summary>The duration given was a speed (units, or degrees, per second).</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Core is Tweener { Started: false } t)
        {
            t.SpeedBased = speedBased;
        }

        return this;
    }

    /// <summary>The end value is an offset from the value the tween starts at.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is Tweener { Started: false } t)
        {
            t.Relative = relative;
        }

        return this;
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Core is Tweener t)
        {
            t.Snapping = snapping;
        }

        return this;
    }

    /// <summary>Runs from the end value to the current one instead; the target jumps to the end value now.</summary>
    public Tween From(bool relative = false)
    {
        if (Core is Tweener { Started: false } t)
        {
            t.Relative = relative;
            t.MakeFrom();
        }

        return this;
    }

    // ---- callbacks (each setter replaces the one before) -----------------------------------------

    public Tween OnStart(Action? callback) => With(static (c, a) => c.OnStart = a, callback);

    public Tween OnPlay(Action? callback) => With(static (c, a) => c.OnPlay = a, callback);

    public Tween OnPause(Action? callback) => With(static (c, a) => c.OnPause = a, callback);

    public Tween OnUpdate(Action? callback) => With(static (c, a) => c.OnUpdate = a, callback);

    public Tween OnRewind(Action? callback) => With(static (c, a) => c.OnRewind = a, callback);

    public Tween OnStepComplete(Action? callback) => With(static (c, a) => c.OnStepComplete = a, callback);

    public Tween OnComplete(Action? callback) => With(static (c, a) => c.OnComplete = a, callback);

    public Tween OnKill(Action? callback) => With(static (c, a) => c.OnKill = a, callback);

    /// <summary>Path tweens: called with the index of each waypoint reached (0 is the start point).</summary>
    public Tween OnWaypointChange(Action<int>? callback)
    {
        if (Core is Tweener t)
        {
            t.OnWaypointChange = callback;
        }

        return this;
    }

    /// <summary>Adds a completion callback beside those already set.</summary>
    public Tween AddOnComplete(Action callback) => With(static (c, a) => c.OnComplete += a, callback);

    /// <summary>Removes a completion callback added before (a callback may remove itself while it runs).</summary>
    public Tween RemoveOnComplete(Action callback) => With(static (c, a) => c.OnComplete -= a, callback);

    private Tween With(Action<TweenCore, Action?> set, Action? callback)
    {
        if (Core is { } c)
        {
            set(c, callback);
        }

        return this;
    }

    // ---- controls --------------------------------------------------------------------------------

    public void Play()
    {
        if (Own is { Playing: false } c && !(c.Complete && !c.Backwards))
        {
            c.Playing = true;
            if (c.StartFired)
            {
                c.OnPlay?.Invoke();
            }
        }
    }

    public void Pause()
    {
        if (Own is { Playing: true } c)
        {
            c.Playing = false;
            c.OnPause?.Invoke();
        }
    }

    public void TogglePause()
    {
        if (Own is { } c)
        {
            if (c.Playing)
            {
                Pause();
            }
            else
            {
                Play();
            }
        }
    }

    public void PlayForward()
    {
        if (Own is { } c)
        {
            c.Backwards = false;
            Play();
        }
    }

    /// <summary>Plays towards the start; the tween pauses there.</summary>
    public void PlayBackwards()
    {
        if (Own is { } c)
        {
            c.Backwards = true;
            if (c.Full > 0 && !c.Playing)
            {
                c.Playing = true;
                c.OnPlay?.Invoke();
            }
        }
    }

    /// <summary>Reverses the direction of play.</summary>
    public void Flip()
    {
        if (Own is { } c)
        {
            c.Backwards = !c.Backwards;
            if (c.Backwards && c.Complete)
            {
                c.Playing = true;
            }
        }
    }

    /// <summary>Back to the start and playing; with <paramref name="includeDelay"/> the delay runs again first.</summary>
    public void Restart(bool includeDelay = true, float changeDelayTo = -1f)
    {
        if (Own is not { } c)
        {
            return;
        }

        if (changeDelayTo >= 0f)
        {
            c.Delay = changeDelayTo;
        }

        c.ResetToStart(c.StartFired, includeDelay);
        c.StartFired = false;
        c.Playing = true;
    }

    /// <summary>Back to the start and paused; with <paramref name="includeDelay"/> the delay runs again when played.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (Own is not { } c)
        {
            return;
        }

        var wasPlaying = c.Playing;
        c.Playing = false;
        c.ResetToStart(c.Started, includeDelay);
        if (wasPlaying)
        {
            c.OnPause?.Invoke();
        }

        c.OnRewind?.Invoke();
    }

    /// <summary>Jumps to the end (firing what the remaining loops would); endless tweens ignore it.</summary>
    public void Complete()
    {
        if (Own is not { } c || c.Loops < 0 || c.Complete)
        {
            return;
        }

        var v = c.Version;
        c.DelayDone = true;
        if (!c.FireStartOnce())
        {
            return;
        }

        c.GotoCore(c.FullDuration, true);
        if (c.Version != v)
        {
            return;
        }

        c.Playing = false;
        if (c.AutoKill)
        {
            c.Manager.KillCore(c);
        }
    }

    /// <summary>Moves to <paramref name="to"/> seconds (counting all loops, no delay); plays from there when asked.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (Own is not { } c)
        {
            return;
        }

        var v = c.Version;
        c.DelayDone = true;
        c.StartFired = true;
        c.GotoCore(Math.Max(0f, to), true);
        if (c.Version != v)
        {
            return;
        }

        if (c.Complete)
        {
            c.Playing = false;
            if (c.AutoKill)
            {
                c.Manager.KillCore(c);
            }

            return;
        }

        if (andPlay)
        {
            Play();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>
    /// Path tweens: moves to where the path reaches waypoint <paramref name="index"/> (0 is the start
    /// point), as timed by a linear ease; other tweens ignore it.
    /// </summary>
    public void GotoWaypoint(int index, bool andPlay = false)
    {
        if (Own is Tweener { Kind: ValueKind.Path } t)
        {
            t.EnsureStarted();
            Goto(t.WaypointTime(index), andPlay);
        }
    }

    /// <summary>Whether this is a tween along a path of waypoints.</summary>
    public bool IsPath => Core is Tweener { Kind: ValueKind.Path };

    /// <summary>Sets the position counting all loops, leaving play or pause as it is.</summary>
    public void GotoFullPosition(float to)
    {
        if (Own is { } c)
        {
            Goto(to, c.Playing);
        }
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (completing once).</summary>
    public void Kill(bool complete = false)
    {
        if (Own is not { } c)
        {
            return;
        }

        if (complete && !c.Complete && c.Loops >= 0)
        {
            var v = c.Version;
            c.DelayDone = true;
            if (!c.FireStartOnce())
            {
                return;
            }

            c.GotoCore(c.FullDuration, true);
            if (c.Version != v)
            {
                return;
            }
        }

        c.Manager.KillCore(c);
    }

    /// <summary>Something a timed routine can yield to wait until the tween completes or dies.</summary>
    public IWaitCondition WaitForCompletion() => new TweenWait(this, TweenWait.Until.Completion);

    /// <summary>Something a timed routine can yield to wait until the tween dies.</summary>
    public IWaitCondition WaitForKill() => new TweenWait(this, TweenWait.Until.Kill);

    // ---- sequences -------------------------------------------------------------------------------

    /// <summary>Adds a tween after everything in the sequence so far.</summary>
    public Tween Append(Tween part) => Insert(SequenceOrNull?.Duration ?? 0f, part);

    /// <summary>Adds a tween starting with the one added last.</summary>
    public Tween Join(Tween part) => Insert((float)(SequenceOrNull?.LastStart ?? 0), part);

    /// <summary>Adds a tween before everything, moving the rest later.</summary>
    public Tween Prepend(Tween part)
    {
        if (SequenceOrNull is { } s && Adoptable(part) is { } p)
        {
            s.Shift(p.Delay + p.FullDuration);
            s.Insert(0, p);
        }

        return this;
    }

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds of the sequence.</summary>
    public Tween Insert(float atPosition, Tween part)
    {
        if (SequenceOrNull is { } s && Adoptable(part) is { } p)
        {
            s.Insert(Math.Max(0f, atPosition), p);
        }

        return this;
    }

    public Tween AppendInterval(float seconds)
    {
        if (SequenceOrNull is { } s)
        {
            s.Duration += Math.Max(0f, seconds);
        }

        return this;
    }

    public Tween PrependInterval(float seconds)
    {
        if (SequenceOrNull is { } s)
        {
            s.Shift(Math.Max(0f, seconds));
        }

        return this;
    }

    public Tween AppendCallback(Action callback)
    {
        if (SequenceOrNull is { } s)
        {
            s.InsertCallback(s.Duration, callback);
        }

        return this;
    }

    public Tween InsertCallback(float atPosition, Action callback)
    {
        if (SequenceOrNull is { } s)
        {
            s.InsertCallback(Math.Max(0f, atPosition), callback);
        }

        return this;
    }

    private SequenceCore? SequenceOrNull
    {
        get
        {
            if (Core is SequenceCore s)
            {
                if (s.Started)
                {
                    throw new InvalidOperationException("A sequence cannot take new parts once it has started.");
                }

                return s;
            }

            if (core is not null && Core is not null)
            {
                throw new InvalidOperationException("Only a sequence takes parts; this is a single tween.");
            }

            return null;
        }
    }

    private TweenCore? Adoptable(Tween part)
    {
        var p = part.Core;
        if (p is null)
        {
            return null;
        }

        if (p.Parent is not null || ReferenceEquals(p, core))
        {
            throw new InvalidOperationException("A tween can be part of one sequence only.");
        }

        return p;
    }
}
