using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// The tweens of one engine: made on the first tween, advanced once a frame in the engine's tween phase
/// (game-time tweens by the scaled frame time, independent ones by the unscaled one). Dead tweens go back
/// to pools and are handed out again, so a game that keeps starting tweens settles at no allocation.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine engine;
    private readonly List<TweenCore> active = new(256);
    private readonly Stack<Tweener> tweenerPool = new();
    private readonly Stack<SequenceCore> sequencePool = new();
    private readonly uint seedBase;
    private uint seedCounter;

    private TweenManager(Engine engine)
    {
        this.engine = engine;
        // Shakes are seeded from the run's seed without drawing from the game's random source, so
        // starting a tween never changes what the game draws next.
        seedBase = (uint)engine.Random.Seed * 0x9E3779B9u;
        engine.TweenPhase += OnTweenPhase;
        engine.ShuttingDown += OnShutdown;
    }

    /// <summary>Ease of new value tweens unless they set their own; sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens die when they complete unless they say otherwise.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Top-level tweens alive (playing, paused or waiting to be cleared).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < active.Count; i++)
            {
                if (active[i].Alive && active[i].Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Dead tweens waiting to be reused.</summary>
    public int PooledCount => tweenerPool.Count + sequencePool.Count;

    /// <summary>The manager of <paramref name="engine"/>, made on first use.</summary>
    public static TweenManager For(Engine engine) => engine.Service(static e => new TweenManager(e));

    /// <summary>The tween manager of the current engine.</summary>
    public static TweenManager Current => For(Engine.Current);

    /// <summary>Makes room for <paramref name="tweeners"/> value tweens and <paramref name="sequences"/> sequences up front.</summary>
    public void Reserve(int tweeners, int sequences = 0)
    {
        for (var i = tweenerPool.Count; i < tweeners; i++)
        {
            tweenerPool.Push(new Tweener());
        }

        for (var i = sequencePool.Count; i < sequences; i++)
        {
            sequencePool.Push(new SequenceCore());
        }

        if (active.Capacity < tweeners + sequences)
        {
            active.Capacity = tweeners + sequences;
        }
    }

    internal Tweener RentTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        Activate(t);
        t.Ease = DefaultEase;
        return t;
    }

    internal SequenceCore RentSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceCore();
        Activate(s);
        s.Ease = Ease.Linear;
        return s;
    }

    internal uint NextSeed() => seedBase ^ (++seedCounter * 0x85EBCA6Bu);

    private void Activate(TweenCore t)
    {
        t.Manager = this;
        t.InPool = false;
        t.Alive = true;
        t.Playing = true;
        t.AutoKill = DefaultAutoKill;
        t.CreatedFrame = engine.Time.FrameCount;
        active.Add(t);
    }

    private void OnTweenPhase() => Update(engine.Time.DeltaTime, engine.Time.UnscaledDeltaTime);

    /// <summary>Advances every top-level tween by one frame (the engine calls this in its tween phase).</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        var frame = engine.Time.FrameCount;

        // Tweens made while this runs wait for the next frame, like those made earlier in this frame.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Alive || t.Parent is not null || !t.Playing || t.CreatedFrame == frame)
            {
                continue;
            }

            if (t.IsTargetGone)
            {
                // The object it animated is gone: stop without calling back into it.
                KillQuietly(t);
                continue;
            }

            try
            {
                t.Advance(t.Independent ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A tween failed and was stopped");
                KillQuietly(t);
            }
        }

        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.Parent is not null)
            {
                // Now owned by a sequence, which advances it.
                continue;
            }

            if (!t.Alive)
            {
                Recycle(t);
                continue;
            }

            active[w++] = t;
        }

        if (w < active.Count)
        {
            active.RemoveRange(w, active.Count - w);
        }
    }

    internal void Recycle(TweenCore t)
    {
        if (t.InPool)
        {
            // A sequence part can still sit in the list when its sequence hands it back.
            return;
        }

        t.InPool = true;
        t.ReleaseOwned();
        t.ResetForReuse();
        switch (t)
        {
            case Tweener tw:
                tweenerPool.Push(tw);
                break;
            case SequenceCore s:
                sequencePool.Push(s);
                break;
        }
    }

    /// <summary>Kills a tween, firing its kill callback.</summary>
    internal void KillCore(TweenCore t)
    {
        if (!t.Alive)
        {
            return;
        }

        var onKill = t.OnKill;
        Die(t);
        onKill?.Invoke();
    }

    private static void KillQuietly(TweenCore t)
    {
        if (t.Alive)
        {
            Die(t);
        }
    }

    private static void Die(TweenCore t)
    {
        t.Alive = false;
        t.Playing = false;
        t.Version++;
        t.KillOwned();
    }

    /// <summary>
    /// Kills every top-level tween whose target or id is <paramref name="targetOrId"/>, completing it
    /// first when asked. Returns how many were killed.
    /// </summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var n = 0;

        // Tweens started by completion or kill callbacks are not part of this kill.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.Alive || t.Parent is not null)
            {
                continue;
            }

            if (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))
            {
                new Tween(t).Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween, completing each first when asked.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Parent is null)
            {
                new Tween(t).Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether a live tween has this target or id (and, when asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Alive && t.Parent is null && (!playingOnly || t.Playing) && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId)))
            {
                return true;
            }
        }

        return false;
    }

    private void OnShutdown()
    {
        for (var i = 0; i < active.Count; i++)
        {
            KillQuietly(active[i]);
        }

        active.Clear();
        engine.TweenPhase -= OnTweenPhase;
        engine.ShuttingDown -= OnShutdown;
    }
}
