using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: timing, loops, play state and callbacks. A value
/// tween (<see cref="Tweener"/>) or a sequence (<see cref="SequenceCore"/>) adds what it drives.
/// Every move through time goes through <see cref="GotoCore"/>, so playing, seeking and completing all
/// fire the same callbacks.
/// </summary>
internal abstract class TweenCore
{
    internal TweenManager Manager = null!;

    // Bumped whenever the tween dies, so handles to it (and to whatever reuses it) tell them apart.
    internal int Version;
    internal bool Alive;
    internal bool InPool;
    internal int CreatedFrame;
    internal SequenceCore? Parent;

    internal object? Target;
    internal object? Id;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal EaseCurve? Curve;
    internal bool AutoKill = true;
    internal bool Independent;

    internal bool Playing;
    internal bool Started;
    internal bool StartFired;
    internal bool Complete;
    internal bool Backwards;
    internal bool DelayDone;
    internal double DelayElapsed;
    internal double Full;
    internal int CompletedLoops;

    internal Action? OnStart;
    internal Action? OnPlay;
    internal Action? OnPause;
    internal Action? OnUpdate;
    internal Action? OnRewind;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    /// <summary>Length of all loops; endless for -1 loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool IsTargetGone => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Sets the values to run from and to, the first time the tween is reached.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    internal abstract void ApplyAt(double local, int loopIndex, bool fire);

    internal virtual void ResetForReuse()
    {
        Parent = null;
        Target = null;
        Id = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Overshoot = EaseFunctions.DefaultOvershoot;
        Curve = null;
        AutoKill = true;
        Independent = false;
        Playing = false;
        Started = false;
        StartFired = false;
        Complete = false;
        Backwards = false;
        DelayDone = false;
        DelayElapsed = 0;
        Full = 0;
        CompletedLoops = 0;
        OnStart = OnPlay = OnPause = OnUpdate = OnRewind = OnStepComplete = OnComplete = OnKill = null;
    }

    /// <summary>
    /// Back to the start of the first loop, playing forwards and not complete, with the delay to run again
    /// when <paramref name="includeDelay"/> asks for it. <paramref name="showStart"/> moves the target to
    /// its start values first (only a tween that has taken hold of its target has any to show).
    /// </summary>
    internal void ResetToStart(bool showStart, bool includeDelay)
    {
        Backwards = false;
        if (showStart)
        {
            GotoCore(0, false);
        }

        Complete = false;
        DelayElapsed = 0;
        DelayDone = !includeDelay || Delay <= 0f;
    }

    /// <summary>Kills what this tween owns (a sequence's parts) when it dies.</summary>
    internal virtual void KillOwned()
    {
    }

    /// <summary>Hands what this tween owns back to the pools when it is recycled.</summary>
    internal virtual void ReleaseOwned()
    {
    }

    internal float EaseValue(float t)
    {
        if (Curve is { HasKeys: true })
        {
            return Curve.Evaluate(t);
        }

        return EaseFunctions.Evaluate(Ease, t, Overshoot);
    }

    internal void EnsureStarted()
    {
        if (!Started)
        {
            Started = true;
            if (Loops == 0)
            {
                Loops = 1;
            }

            Startup();
            if (Duration <= 0f && Loops < 0)
            {
                // An endless loop of nothing would never end; play it once.
                Loops = 1;
            }
        }
    }

    /// <summary>Fires the start callbacks the first time the tween plays; false if a callback killed it.</summary>
    internal bool FireStartOnce()
    {
        if (StartFired)
        {
            return true;
        }

        StartFired = true;
        var v = Version;
        OnStart?.Invoke();
        if (Version != v)
        {
            return false;
        }

        OnPlay?.Invoke();
        return Version == v;
    }

    /// <summary>Moves to a full position (all loops, no delay), firing callbacks when asked.</summary>
    internal void GotoCore(double to, bool fire)
    {
        EnsureStarted();
        var total = FullDuration;
        if (to < 0)
        {
            to = 0;
        }

        if (to > total)
        {
            to = total;
        }

        var prevLoops = CompletedLoops;
        Full = to;
        var atEnd = Loops >= 0 && to >= total;
        int loopIndex;
        double local;
        if (atEnd)
        {
            CompletedLoops = Loops;
            loopIndex = Loops - 1;
            local = Duration;
        }
        else
        {
            CompletedLoops = Duration > 0f ? (int)Math.Floor(to / Duration) : 0;
            loopIndex = CompletedLoops;
            local = to - (double)CompletedLoops * Duration;
        }

        var v = Version;
        ApplyAt(local, loopIndex, fire);
        if (Version != v)
        {
            return;
        }

        if (fire)
        {
            OnUpdate?.Invoke();
            for (var i = prevLoops; i < CompletedLoops && Version == v; i++)
            {
                OnStepComplete?.Invoke();
            }

            if (Version != v)
            {
                return;
            }
        }

        if (atEnd)
        {
            if (!Complete)
            {
                Complete = true;
                if (fire)
                {
                    OnComplete?.Invoke();
                }
            }
        }
        else
        {
            Complete = false;
        }
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(double dt)
    {
        if (!Playing)
        {
            return;
        }

        var v = Version;
        if (!DelayDone && !Backwards)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay)
            {
                return;
            }

            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
            DelayDone = true;
        }

        EnsureStarted();
        if (!FireStartOnce())
        {
            return;
        }

        if (Backwards)
        {
            GotoCore(Full - dt, true);
            if (Version == v && Full <= 0)
            {
                Playing = false;
                OnRewind?.Invoke();
            }

            return;
        }

        GotoCore(Full + dt, true);
        if (Version == v && Complete)
        {
            Playing = false;
            if (AutoKill)
            {
                Manager.KillCore(this);
            }
        }
    }
}
