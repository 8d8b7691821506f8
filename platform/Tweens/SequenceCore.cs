namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A timeline of tweens and callbacks, itself a tween (delay, loops, ease, callbacks). Its parts are
/// owned by it: they leave the manager's list, run only when the sequence's time reaches them and die
/// with it. A part captures its start value when it is first reached, so an appended tween carries on
/// from where the one before it left the target.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<SequenceItem> Items = new();
    internal double LastStart;
    private double prevTime = -1;
    private int prevLoop;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        Items.Clear();
        LastStart = 0;
        prevTime = -1;
        prevLoop = 0;
    }

    internal override void Startup()
    {
    }

    internal override void KillOwned()
    {
        for (var i = 0; i < Items.Count; i++)
        {
            var t = Items[i].Tween;
            if (t is not null && t.Alive)
            {
                t.Alive = false;
                t.Playing = false;
                t.Version++;
                t.KillOwned();
            }
        }
    }

    internal override void ReleaseOwned()
    {
        for (var i = 0; i < Items.Count; i++)
        {
            var t = Items[i].Tween;
            if (t is not null)
            {
                Manager.Recycle(t);
            }
        }

        Items.Clear();
    }

    internal void Insert(double at, TweenCore part)
    {
        part.Parent = this;
        part.Playing = false;
        if (part.Loops < 0)
        {
            // A part cannot loop for ever inside a timeline that has to end.
            part.Loops = 1;
        }

        AddItem(new SequenceItem(at, part, null));
        Duration = (float)Math.Max(Duration, at + part.Delay + part.FullDuration);
        LastStart = at;
    }

    internal void InsertCallback(double at, Action callback)
    {
        AddItem(new SequenceItem(at, null, callback));
        Duration = (float)Math.Max(Duration, at);
    }

    /// <summary>Moves every part later by <paramref name="by"/> seconds (for prepending).</summary>
    internal void Shift(double by)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            Items[i] = it with { Start = it.Start + by };
        }

        Duration = (float)(Duration + by);
        LastStart += by;
    }

    private void AddItem(SequenceItem item)
    {
        // Kept in start order, parts at the same time in the order they were added.
        var i = Items.Count;
        while (i > 0 && Items[i - 1].Start > item.Start)
        {
            i--;
        }

        Items.Insert(i, item);
    }

    internal override void ApplyAt(double local, int loopIndex, bool fire)
    {
        var t = Timeline(local, loopIndex);
        if (loopIndex > prevLoop && prevTime >= 0)
        {
            // Finish the loop that was running before starting the next one.
            var v = Version;
            RunTo(IsMirrored(prevLoop) ? 0 : Duration, fire);
            if (Version != v)
            {
                return;
            }

            if (LoopType != LoopType.Yoyo)
            {
                RunTo(0, false);
                prevTime = -1;
            }
        }

        prevLoop = loopIndex;
        RunTo(t, fire);
        if (Full <= 0 && t <= 0)
        {
            // Back at the very start (rewound, restarted, played back): the callbacks at time 0 are due again.
            prevTime = -1;
        }
    }

    private bool IsMirrored(int loopIndex) => LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    private double Timeline(double local, int loopIndex)
    {
        var t = IsMirrored(loopIndex) ? Duration - local : local;
        if (Duration > 0f && (Ease != Ease.Linear || Curve is { HasKeys: true }))
        {
            t = EaseValue((float)(t / Duration)) * (double)Duration;
        }

        return t;
    }

    private void RunTo(double t, bool fire)
    {
        var prev = prevTime;
        prevTime = t;
        var v = Version;
        if (t >= prev)
        {
            for (var i = 0; i < Items.Count && Version == v; i++)
            {
                Touch(Items[i], prev, t, fire, true);
            }
        }
        else
        {
            for (var i = Items.Count - 1; i >= 0 && Version == v; i--)
            {
                Touch(Items[i], prev, t, fire, false);
            }
        }
    }

    private const double EndTolerance = 1e-5;

    private static void Touch(in SequenceItem item, double prev, double t, bool fire, bool forward)
    {
        var part = item.Tween;
        if (part is null)
        {
            if (!fire || item.Callback is null)
            {
                return;
            }

            var crossed = forward ? item.Start > prev && item.Start <= t + EndTolerance : item.Start <= prev && item.Start > t;
            if (crossed)
            {
                item.Callback();
            }

            return;
        }

        var partStart = item.Start + part.Delay;
        if ((!part.StartFired && t < partStart) || !part.Alive || part.IsTargetGone)
        {
            return;
        }

        var to = t - partStart;
        if (to < 0)
        {
            to = 0;
        }

        // Float start times add up a hair short of the end: a part that ends with the sequence must reach its end.
        var total = part.FullDuration;
        if (to > total - EndTolerance)
        {
            to = total;
        }

        if (part.StartFired && to == part.Full)
        {
            return;
        }

        part.EnsureStarted();
        if (fire)
        {
            if (!part.FireStartOnce())
            {
                return;
            }
        }
        else
        {
            part.StartFired = true;
        }

        part.GotoCore(to, fire);
    }
}
