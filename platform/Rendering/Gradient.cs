/*
 * Evaluate scans the keys in list order and blends the two around t; nothing here sorts them, so
 * whoever fills the list must keep times ascending.
 */
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>Colours (alpha included) along 0..1, blended linearly between keys sorted by time.</summary>
[StoredType]
public sealed class Gradient
{
    public List<GradientKey> keys = new();

    public Gradient()
    {
    }

    public Gradient(params GradientKey[] keys)
    {
        this.keys.AddRange(keys);
    }

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0, from), new GradientKey(1, to));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Count == 0)
        {
            return Color.White;
        }

        if (t <= k[0].time)
        {
            return k[0].color;
        }

        for (var i = 1; i < k.Count; i++)
        {
            // The first key at or after t ends the pair: with keys at 0.2 and 0.6, t = 0.3 blends
            // by 0.25. Two keys at one time make a hard step.
            if (t <= k[i].time)
            {
                var a = k[i - 1];
                var b = k[i];
                var span = b.time - a.time;
                return Color.Lerp(a.color, b.color, span <= 0 ? 1f : (t - a.time) / span);
            }
        }

        return k[^1].color;
    }
}
