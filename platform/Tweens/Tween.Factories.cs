using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>Making tweens: through a getter and setter, numbers, counters, delayed calls and sequences.</summary>
public readonly partial struct Tween
{
    /// <summary>The tween manager of the current engine.</summary>
    public static TweenManager Manager => TweenManager.Current;

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(ValueKind.Float, null, getter, setter, false, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Make(ValueKind.Int, null, getter, setter, false, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(ValueKind.Vector2, null, getter, setter, false, new Vector4(endValue, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(ValueKind.Vector3, null, getter, setter, false, new Vector4(endValue, 0), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => Make(ValueKind.Vector4, null, getter, setter, false, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make(ValueKind.Color, null, getter, setter, false, ToVector(endValue), duration);

    /// <summary>A rotation by the shortest arc between the current and the end rotation.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => MakeRotation(null, getter, setter, false, endValue, duration);

    // The target-taking forms let callers pass static lambdas: no closure is made per tween, and the
    // tween is killed by and stops with its target.

    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
        => Make(ValueKind.Float, target, getter, setter, true, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(object target, Func<object, int> getter, Action<object, int> setter, int endValue, float duration)
        => Make(ValueKind.Int, target, getter, setter, true, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration)
        => Make(ValueKind.Vector2, target, getter, setter, true, new Vector4(endValue, 0, 0), duration);

    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration)
        => Make(ValueKind.Vector3, target, getter, setter, true, new Vector4(endValue, 0), duration);

    public static Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 endValue, float duration)
        => Make(ValueKind.Vector4, target, getter, setter, true, endValue, duration);

    public static Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration)
        => Make(ValueKind.Color, target, getter, setter, true, ToVector(endValue), duration);

    public static Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration)
        => MakeRotation(target, getter, setter, true, endValue, duration);

    /// <summary>A number run from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        var t = Make(ValueKind.Float, null, null, onValue, false, new Vector4(to, 0, 0, 0), duration);
        ((Tweener)t.core!).FixedStart = true;
        ((Tweener)t.core!).Start = new Vector4(from, 0, 0, 0);
        return t;
    }

    /// <summary>
    /// A whole number counted from <paramref name="from"/> to <paramref name="to"/> into a text setter
    /// (a new string only when the number changes); <paramref name="format"/> has the number as {0}.
    /// </summary>
    public static Tween Count(int from, int to, float duration, Action<string> setText, string? format = null)
        => MakeCount(null, from, to, duration, setText, false, format);

    /// <summary>A counter into a setter that takes the target, for labels (see the other form).</summary>
    public static Tween Count(object target, int from, int to, float duration, Action<object, string> setText, string? format = null)
        => MakeCount(target, from, to, duration, setText, true, format);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, or of real time when asked.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var tw = Manager.RentTweener();
        tw.Kind = ValueKind.None;
        tw.Ease = Ease.Linear;
        tw.Duration = Math.Max(0f, delay);
        tw.Independent = ignoreTimeScale;
        tw.OnComplete = callback;
        return new Tween(tw);
    }

    /// <summary>An empty sequence to append tweens, intervals and callbacks to; it plays from the next frame.</summary>
    public static Tween Sequence() => new(Manager.RentSequence());

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object targetOrId, bool playingOnly = false) => Manager.IsTweening(targetOrId, playingOnly);

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    internal static Tween Make(ValueKind kind, object? target, Delegate? getter, Delegate? setter, bool bound, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (bound)
        {
            ArgumentNullException.ThrowIfNull(target);
        }

        var tw = Manager.RentTweener();
        tw.Kind = kind;
        tw.Target = target;
        tw.Getter = getter;
        tw.Setter = setter;
        tw.Bound = bound;
        tw.End = end;
        tw.Duration = Math.Max(0f, duration);
        return new Tween(tw);
    }

    internal static Tween MakeRotation(object? target, Delegate getter, Delegate setter, bool bound, Quaternion end, float duration)
    {
        var t = Make(ValueKind.Quaternion, target, getter, setter, bound, Vector4.Zero, duration);
        ((Tweener)t.core!).QEnd = end;
        return t;
    }

    internal static Tween MakeCount(object? target, int from, int to, float duration, Delegate setText, bool bound, string? format)
    {
        var t = Make(ValueKind.CountText, target, null, setText, bound, new Vector4(to, 0, 0, 0), duration);
        var tw = (Tweener)t.core!;
        tw.FixedStart = true;
        tw.Start = new Vector4(from, 0, 0, 0);
        tw.Format = format;
        return t;
    }

    internal Tweener? Tweener => Core as Tweener;
}
