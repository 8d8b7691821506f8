/*
 * Samples a track by finding the first key at or after the given time and blending into it from
 * the key before. Animator calls SampleRotation for Rotation tracks and SampleVector for the
 * others; both scans, like Length, rely on keys standing in ascending time.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>Keyframes of one property of one transform, found by its path below the animator ("" is the animator's own object).</summary>
[StoredType]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimationProperty property = AnimationProperty.Position;
    public List<AnimationKeyframe> keys = new();

    public float Length => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Position and scale blend linearly; rotations blend along the shortest arc.</summary>
    public Vector3 SampleVector(float t)
    {
        var k = keys;
        if (k.Count == 0)
        {
            return Vector3.Zero;
        }

        if (t <= k[0].time)
        {
            return k[0].value;
        }

        for (var i = 1; i < k.Count; i++)
        {
            // With two keys at 1 s, t = 1 yields the first one's value and later times start from
            // the second, so the value jumps.
            if (t <= k[i].time)
            {
                var span = k[i].time - k[i - 1].time;
                // Keys at 1 s and 3 s with t = 1.5 give span 2 and f 0.25.
                var f = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                return Vector3.Lerp(k[i - 1].value, k[i].value, f);
            }
        }

        return k[^1].value;
    }

    public Quaternion SampleRotation(float t)
    {
        var k = keys;
        if (k.Count == 0)
        {
            return Quaternion.Identity;
        }

        if (t <= k[0].time)
        {
            return Euler.FromEuler(k[0].value);
        }

        for (var i = 1; i < k.Count; i++)
        {
            if (t <= k[i].time)
            {
                var span = k[i].time - k[i - 1].time;
                var f = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                // From 350 to 10 degrees about one axis this turns 20 degrees through 0; turns
                // beyond 180 need keys between.
                return Quaternion.Slerp(Euler.FromEuler(k[i - 1].value), Euler.FromEuler(k[i].value), f);
            }
        }

        return Euler.FromEuler(k[^1].value);
    }
}
