/*
 * Drives one value from a start to an end and writes it through a setter. The base class calls
 * Startup when the tween is first reached; it reads the start through the getter, makes the end
 * absolute and settles the duration. ApplyAt then turns a time within a loop into eased progress
 * and writes the value for its kind, with helpers for paths, punches and shakes. Settings that
 * Startup reads must be in place before it runs, and its results stay until ResetForReuse clears
 * the tween for the pool.
 */
using System.Globalization;
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A tween of one value through a getter and a setter. The delegates are either plain
/// (<c>Func&lt;T&gt;</c>, <c>Action&lt;T&gt;</c>) or take the target as their first argument, so that the
/// shortcuts can pass static lambdas and a new tween allocates nothing once the pool is warm.
/// </summary>
internal sealed class Tweener : TweenCore
{
    /// <summary>
    /// Fixes the value type of both delegates: Get and Set cast them to that exact type, so a
    /// mismatch throws.
    /// </summary>
    internal ValueKind Kind;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal bool Bound;

    internal Vector4 Start;
    internal Vector4 End;
    internal Vector4 Change;
    internal Quaternion QStart;
    internal Quaternion QEnd;

    internal bool Relative;
    /// <summary>
    /// Startup then keeps the Start already stored and leaves the getter uncalled.
    /// </summary>
    internal bool FixedStart;
    internal bool Snapping;
    internal bool SpeedBased;
    internal bool EulerAngles;
    internal RotateMode RotateMode;
    internal bool WorldAxis;
    internal Vector3 Axis;
    internal float AxisAngle;
    internal int Vibrato = 10;
    internal float Elasticity = 1f;
    internal bool FadeOut = true;
    internal uint ShakeSeed;
    internal int LastCount;
    internal bool CountShown;
    internal string? Format;

    // A path: the waypoints after the start point, and the length of the path up to each point.
    internal readonly List<Vector3> PathPoints = new();
    /// <summary>
    /// Holds one entry more than PathPoints once SetupPath has run, because entry 0 stands for the
    /// start point.
    /// </summary>
    internal readonly List<float> PathLengths = new();
    internal PathType PathType;
    /// <summary>
    /// -1 means that not even the start point has been reported yet.
    /// </summary>
    internal int LastWaypoint = -1;
    internal Action<int>? OnWaypointChange;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        Kind = ValueKind.None;
        // Dropping the delegates keeps a pooled tween from holding on to whatever they capture.
        Getter = Setter = null;
        Bound = false;
        Start = End = Change = Vector4.Zero;
        QStart = QEnd = Quaternion.Identity;
        Relative = FixedStart = Snapping = SpeedBased = EulerAngles = WorldAxis = false;
        RotateMode = RotateMode.Fast;
        Axis = Vector3.UnitY;
        AxisAngle = 0f;
        Vibrato = 10;
        Elasticity = 1f;
        FadeOut = true;
        ShakeSeed = 0;
        LastCount = 0;
        CountShown = false;
        Format = null;
        PathPoints.Clear();
        PathLengths.Clear();
        PathType = PathType.Linear;
        LastWaypoint = -1;
        OnWaypointChange = null;
    }

    internal override void Startup()
    {
        // A fixed start matches no case here, so nothing is read, but the end and duration are
        // still worked out below.
        switch (FixedStart ? ValueKind.None : Kind)
        {
            case ValueKind.Float:
                Start = new Vector4(Get<float>(), 0, 0, 0);
                break;
            case ValueKind.Int:
                Start = new Vector4(Get<int>(), 0, 0, 0);
                break;
            case ValueKind.Vector2:
            {
                var v = Get<Vector2>();
                Start = new Vector4(v.X, v.Y, 0, 0);
                break;
            }

            case ValueKind.Vector3:
            case ValueKind.Punch:
            case ValueKind.Shake:
                Start = new Vector4(Get<Vector3>(), 0);
                break;
            case ValueKind.Path:
                Start = new Vector4(Get<Vector3>(), 0);
                SetupPath();
                break;
            case ValueKind.Vector4:
                Start = Get<Vector4>();
                break;
            case ValueKind.Color:
            {
                var c = Get<Color>();
                Start = new Vector4(c.R, c.G, c.B, c.A);
                break;
            }

            case ValueKind.Quaternion:
                QStart = Get<Quaternion>();
                if (Relative)
                {
                    QEnd = QStart * QEnd;
                }

                break;
            case ValueKind.AxisRotation:
                QStart = Get<Quaternion>();
                break;
        }

        // Paths are left out because SetupPath has already shifted their waypoints by the start.
        if (Kind != ValueKind.Path && (Relative || (EulerAngles && RotateMode == RotateMode.LocalAxisAdd)))
        {
            End += Start;
        }

        Change = End - Start;
        // Only Change is shortened, and ApplyAt works from Start and Change. From 350 to 10
        // degrees the difference is -340, which becomes 20, so the value runs from 350 to 370
        // instead of turning back almost a full circle.
        if (EulerAngles && RotateMode == RotateMode.Fast)
        {
            Change = new Vector4(ShortAngle(Change.X), ShortAngle(Change.Y), ShortAngle(Change.Z), 0);
        }

        // Duration holds a speed until this point and seconds afterwards: a distance of 10 at
        // speed 4 gives 2.5 seconds. This must come after Change and the path lengths are known. A
        // speed of zero or less gives a duration of 0, which ApplyAt shows as the end value.
        if (SpeedBased)
        {
            var speed = Duration;
            var distance = Kind switch
            {
                ValueKind.Quaternion => Euler.Angle(QStart, QEnd),
                ValueKind.AxisRotation => MathF.Abs(AxisAngle),
                ValueKind.Path => PathLength,
                _ => Change.Length(),
            };
            Duration = speed > 0f ? distance / speed : 0f;
        }
    }

    /// <summary>Swaps start and end so the tween runs from the given value to the current one.</summary>
    internal void MakeFrom()
    {
        // The start must be read and a relative end resolved before the two can be swapped.
        EnsureStarted();
        if (Kind == ValueKind.Quaternion)
        {
            (QStart, QEnd) = (QEnd, QStart);
        }
        else
        {
            (Start, End) = (End, Start);
            // Negating keeps an angle's short way round, which End - Start would lose. With 350,
            // 10 and a change of 20, the swapped tween runs from 10 by -20 to -10, the same angle
            // as 350.
            Change = -Change;
        }

        ApplyAt(0, 0, false);
    }

    internal override void ApplyAt(double local, int loopIndex, bool fire)
    {
        var t = local;
        // Odd loops run backwards. With a duration of 2, a local time of 0.5 in loop 1 becomes
        // 1.5, and the end of that loop lands back on the start value.
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = Duration - t;
        }

        // A zero duration counts as finished, which also avoids dividing by zero.
        var p = Duration > 0f ? (float)(t / Duration) : 1f;
        p = p < 0f ? 0f : p > 1f ? 1f : p;
        var e = EaseValue(p);
        // Each finished incremental loop adds one whole Change. With a start of 0, a change of 10
        // and an ease of 0.5, loop 2 gives 25.
        float steps = LoopType == LoopType.Incremental ? loopIndex : 0;
        switch (Kind)
        {
            case ValueKind.None:
                return;
            case ValueKind.Float:
                Set(Snap(Start.X + Change.X * (e + steps)));
                return;
            case ValueKind.Int:
                Set(Round(Start.X + Change.X * (e + steps)));
                return;
            case ValueKind.Vector2:
            {
                var v = Start + Change * (e + steps);
                Set(new Vector2(Snap(v.X), Snap(v.Y)));
                return;
            }

            case ValueKind.Vector3:
            {
                var v = Start + Change * (e + steps);
                Set(new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z)));
                return;
            }

            case ValueKind.Vector4:
            {
                var v = Start + Change * (e + steps);
                Set(new Vector4(Snap(v.X), Snap(v.Y), Snap(v.Z), Snap(v.W)));
                return;
            }

            case ValueKind.Color:
            {
                var v = Start + Change * (e + steps);
                Set(new Color(v.X, v.Y, v.Z, v.W));
                return;
            }

            case ValueKind.Quaternion:
                // Leaves out the loop steps, so incremental loops repeat the same turn here.
                Set(Quaternion.Slerp(QStart, QEnd, e));
                return;
            case ValueKind.AxisRotation:
            {
                var turn = Quaternion.CreateFromAxisAngle(Axis, AxisAngle * (e + steps) * GameMath.Deg2Rad);
                // The right-hand factor applies first, so the turn goes about the fixed axis in
                // the first case and about the object's own turned axis in the second.
                Set(WorldAxis ? turn * QStart : QStart * turn);
                return;
            }

            case ValueKind.Punch:
                // Takes the plain progress, not the eased one, so the ease has no effect on
                // punches or shakes.
                Set(new Vector3(Start.X, Start.Y, Start.Z) + PunchOffset(p));
                return;
            case ValueKind.Shake:
                Set(new Vector3(Start.X, Start.Y, Start.Z) + ShakeOffset(p));
                return;
            case ValueKind.Path:
                ApplyPath(e, fire);
                return;
            case ValueKind.CountText:
            {
                var n = Round(Start.X + Change.X * (e + steps));
                // Text is built only when the shown number changes, which saves a string on the
                // other frames. CountShown lets the first number through even when it equals the
                // initial LastCount of 0.
                if (!CountShown || n != LastCount)
                {
                    CountShown = true;
                    LastCount = n;
                    var text = Format is null ? n.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, Format, n);
                    Set(text);
                }

                return;
            }
        }
    }

    internal float PathLength => PathLengths.Count > 0 ? PathLengths[^1] : 0f;

    private Vector3 PathPoint(int i)
    {
        var last = PathPoints.Count;
        // Clamping repeats the end points, which gives the curve its missing neighbours at both
        // ends.
        i = i < 0 ? 0 : i > last ? last : i;
        return i == 0 ? new Vector3(Start.X, Start.Y, Start.Z) : PathPoints[i - 1];
    }

    private void SetupPath()
    {
        if (Relative)
        {
            // Shifts the stored waypoints in place, so a second run without a reset would shift
            // them again.
            var origin = new Vector3(Start.X, Start.Y, Start.Z);
            for (var i = 0; i < PathPoints.Count; i++)
            {
                PathPoints[i] += origin;
            }
        }

        // PathLengths[k] is the length from the start to point k (point 0 is the start itself).
        PathLengths.Clear();
        PathLengths.Add(0f);
        var total = 0f;
        for (var seg = 0; seg < PathPoints.Count; seg++)
        {
            if (PathType == PathType.Linear)
            {
                total += Vector3.Distance(PathPoint(seg), PathPoint(seg + 1));
            }
            else
            {
                // A curve's length is approximated by adding up 16 straight chords per segment.
                const int samples = 16;
                var prev = PathPoint(seg);
                for (var k = 1; k <= samples; k++)
                {
                    var p = SegmentPoint(seg, k / (float)samples);
                    total += Vector3.Distance(prev, p);
                    prev = p;
                }
            }

            PathLengths.Add(total);
        }
    }

    private Vector3 SegmentPoint(int seg, float u)
    {
        if (PathType == PathType.Linear)
        {
            return Vector3.Lerp(PathPoint(seg), PathPoint(seg + 1), u);
        }

        // Catmull-Rom through the segment's ends, the neighbours shaping the tangents (the ends repeat).
        var p0 = PathPoint(seg - 1);
        var p1 = PathPoint(seg);
        var p2 = PathPoint(seg + 1);
        var p3 = PathPoint(seg + 2);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Seconds into one loop at which the path reaches waypoint <paramref name="index"/> (a linear ease assumed).</summary>
    internal float WaypointTime(int index)
    {
        var total = PathLength;
        if (total <= 0f || PathLengths.Count == 0)
        {
            return 0f;
        }

        // Index 0 is the start point. With lengths 0, 3 and 7 and a duration of 14, index 1 is
        // reached after 6 seconds.
        index = Math.Clamp(index, 0, PathLengths.Count - 1);
        return PathLengths[index] / total * Duration;
    }

    private void ApplyPath(float e, bool fire)
    {
        var total = PathLength;
        // The clamp holds eases that overshoot at the ends of the path.
        var s = total * (e < 0f ? 0f : e > 1f ? 1f : e);
        var seg = 0;
        // Finds the segment to draw, while the next loop counts the waypoints reached. With
        // lengths 0, 3 and 7, s = 5 lies halfway along segment 1 with waypoint 1 reached; s = 3
        // ends segment 0 and already counts as reaching waypoint 1.
        while (seg < PathPoints.Count - 1 && PathLengths[seg + 1] < s)
        {
            seg++;
        }

        var reached = 0;
        while (reached + 1 < PathLengths.Count && PathLengths[reached + 1] <= s)
        {
            reached++;
        }

        if (PathPoints.Count > 0)
        {
            var from = PathLengths[seg];
            var span = PathLengths[seg + 1] - from;
            Set(SegmentPoint(seg, span > 0f ? (s - from) / span : 1f));
        }

        if (!fire)
        {
            // A silent move only records the position. At the very start it goes back to -1, so
            // that waypoint 0 is reported when playing begins.
            LastWaypoint = s <= 0f ? -1 : reached;
            return;
        }

        if (reached == LastWaypoint)
        {
            return;
        }

        var v = Version;
        // Going forwards reports every waypoint passed, so a jump from 0 to 2 reports 1 and then
        // 2; going back reports only the one landed on. The version check stops the loop once a
        // callback has killed the tween.
        if (reached > LastWaypoint)
        {
            for (var i = LastWaypoint + 1; i <= reached && Version == v; i++)
            {
                LastWaypoint = i;
                OnWaypointChange?.Invoke(i);
            }
        }
        else
        {
            LastWaypoint = reached;
            OnWaypointChange?.Invoke(reached);
        }
    }

    private static int Round(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    private float Snap(float v) => Snapping ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;

    private static float ShortAngle(float delta)
    {
        delta %= 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }

    // The punch strength is kept in End; the swing dies away linearly and springs back by the elasticity.
    private Vector3 PunchOffset(float p)
    {
        // Vibrato counts half waves. With 2 of them, progress 0.25 gives 0.75 of the strength, and
        // progress 0.75 gives -0.25 times the elasticity. The factor 1 - p brings the offset to
        // zero at the end.
        var wave = MathF.Sin(p * Math.Max(1, Vibrato) * MathF.PI);
        var scale = wave * (1f - p) * (wave < 0f ? Elasticity : 1f);
        return new Vector3(End.X, End.Y, End.Z) * scale;
    }

    // The shake strength is kept in End. The offset runs through seeded random points, one per vibration,
    // starting and ending at rest, so a shake always gives the object back where it found it.
    private Vector3 ShakeOffset(float p)
    {
        // Vibrato is per second here: 10 over 0.5 seconds makes 5 segments, and progress 0.5 then
        // lies midway between points 2 and 3.
        var segments = Math.Max(1, (int)MathF.Round(Math.Max(1, Vibrato) * Math.Max(Duration, 0.01f)));
        var s = p * segments;
        // At full progress s equals the segment count, so the cap keeps k on the last segment with
        // f at 1.
        var k = Math.Min((int)s, segments - 1);
        var f = s - k;
        var a = ShakePoint(k, segments);
        var b = ShakePoint(k + 1, segments);
        var fade = FadeOut ? 1f - p : 1f;
        return Vector3.Lerp(a, b, f) * new Vector3(End.X, End.Y, End.Z) * fade;
    }

    private Vector3 ShakePoint(int k, int segments)
    {
        if (k <= 0 || k >= segments)
        {
            return Vector3.Zero;
        }

        // Each point takes three consecutive noise indices, so no two points share a number.
        return new Vector3(Noise((uint)k * 3u), Noise((uint)k * 3u + 1u), Noise((uint)k * 3u + 2u));
    }

    /// <summary>
    /// Depends only on the index and the seed, so seeking back to a moment shows the same offset
    /// again. The low 24 bits are scaled to the range -1 to 1.
    /// </summary>
    private float Noise(uint n)
    {
        var x = n * 0x9E3779B1u ^ ShakeSeed;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }

    private T Get<T>()
    {
        if (Getter is null)
        {
            return default!;
        }

        // A bound delegate must be declared with object as its first parameter; one typed to the
        // target's own class would fail this cast.
        return Bound ? ((Func<object, T>)Getter)(Target!) : ((Func<T>)Getter)();
    }

    private void Set<T>(T value)
    {
        if (Setter is null)
        {
            return;
        }

        if (Bound)
        {
            ((Action<object, T>)Setter)(Target!, value);
        }
        else
        {
            ((Action<T>)Setter)(value);
        }
    }
}
