using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A designer-drawn easing curve: keys with tangents joined by cubic Hermite segments, read by time
/// (0..1 for an ease). Before the first key and after the last the end values hold.
/// </summary>
[StoredType]
public sealed class EaseCurve
{
    public List<CurveKey> keys = new();

    public EaseCurve()
    {
    }

    public EaseCurve(params CurveKey[] keys)
    {
        this.keys.AddRange(keys);
        SortKeys();
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    /// <summary>A curve from (0, 0) to (1, 1) that starts and ends flat.</summary>
    public static EaseCurve EaseInOut() => new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>Keeps the keys in time order; call after editing them out of order.</summary>
    public void SortKeys() => keys.Sort(static (a, b) => a.time.CompareTo(b.time));

    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
        {
            return time;
        }

        var first = keys[0];
        if (n == 1 || time <= first.time)
        {
            return first.value;
        }

        var last = keys[n - 1];
        if (time >= last.time)
        {
            return last.value;
        }

        // Keys are few, so a linear search beats keeping an index.
        var i = 1;
        while (i < n - 1 && keys[i].time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }

        var s = (time - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    /// <summary>Whether the curve has keys to read (an empty curve eases linearly).</summary>
    public bool HasKeys => keys.Count > 0;
}
