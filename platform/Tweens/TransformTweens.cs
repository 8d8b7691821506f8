/*
 * Builds tweens that animate a transform's position, rotation or scale, in world or local space.
 * Each public method pairs a static getter and setter with an end value or amount and sends them
 * to `Tween.To`, or to a private helper that calls `Tween.Make`. The transform travels as the
 * bound target and is cast back inside the lambdas, so no closure is made per call, and a null
 * transform throws before a tweener is rented. Paths, Euler turns, axis turns, punches and shakes
 * need more than an end value, so their helpers write the extra settings straight onto the new
 * tweener before returning the handle for chaining.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>Tween shortcuts for transforms: move, scale, rotate, punch and shake. The transform is the target.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Vector(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// The setter reads the position again at each step and replaces X alone, so Y and Z keep
    /// whatever another tween or game code gave them meanwhile. That lets an X and a Y tween run on
    /// one transform together, which two whole-vector moves could not do.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).Position.X, static (o, v) => { var tr = (Transform)o; var p = tr.Position; tr.Position = p with { X = v }; }, endValue, duration);

    public static Tween TweenMoveY(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).Position.Y, static (o, v) => { var tr = (Transform)o; var p = tr.Position; tr.Position = p with { Y = v }; }, endValue, duration);

    public static Tween TweenMoveZ(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).Position.Z, static (o, v) => { var tr = (Transform)o; var p = tr.Position; tr.Position = p with { Z = v }; }, endValue, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Vector(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Only X of the local position is replaced, on a fresh read, so it can run beside a local Y
    /// tween.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => { var tr = (Transform)o; var p = tr.LocalPosition; tr.LocalPosition = p with { X = v }; }, endValue, duration);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var tr = (Transform)o; var p = tr.LocalPosition; tr.LocalPosition = p with { Y = v }; }, endValue, duration);

    /// <summary>
    /// Writes all three axes at each step, so a single-axis scale tween running on the same
    /// transform would be overwritten, or would overwrite its axis here, depending on which steps
    /// last.
    /// </summary>
    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration)
        => Vector(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, endValue, duration);

    /// <summary>Scales all three axes to the same factor.</summary>
    public static Tween TweenScale(this Transform t, float endValue, float duration) => TweenScale(t, new Vector3(endValue), duration);

    /// <summary>
    /// Y and Z are read back and kept at each step, so the axes can be scaled by separate tweens
    /// with their own durations and eases.
    /// </summary>
    public static Tween TweenScaleX(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalScale.X, static (o, v) => { var tr = (Transform)o; tr.LocalScale = tr.LocalScale with { X = v }; }, endValue, duration);

    public static Tween TweenScaleY(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalScale.Y, static (o, v) => { var tr = (Transform)o; tr.LocalScale = tr.LocalScale with { Y = v }; }, endValue, duration);

    public static Tween TweenScaleZ(this Transform t, float endValue, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalScale.Z, static (o, v) => { var tr = (Transform)o; tr.LocalScale = tr.LocalScale with { Z = v }; }, endValue, duration);

    /// <summary>Turns the world rotation to Euler angles (degrees) the way <paramref name="mode"/> says.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Euler(Vector(t, static o => ((Transform)o).EulerAngles, static (o, v) => ((Transform)o).EulerAngles = v, endEuler, duration), mode);

    /// <summary>Turns the local rotation to Euler angles (degrees) the way <paramref name="mode"/> says.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Euler(Vector(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endEuler, duration), mode);

    /// <summary>Turns the world rotation to <paramref name="end"/> by the shortest arc.</summary>
    public static Tween TweenRotateQuaternion(this Transform t, Quaternion end, float duration)
        => Tween.To(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, end, duration);

    /// <summary>
    /// The end goes through `MakeRotation` and stays a quaternion, so no `RotateMode` applies;
    /// whole extra turns cannot be expressed this way, and `TweenLocalAxisRotate` serves for those.
    /// </summary>
    public static Tween TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration)
        => Tween.To(t, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q, end, duration);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about one of the object's own axes (any amount, several
    /// turns included), from wherever it stands when the tween starts.
    /// </summary>
    public static Tween TweenLocalAxisRotate(this Transform t, Vector3 axis, float degrees, float duration)
        => AxisTurn(t, axis, degrees, duration, false);

    /// <summary>Turns by <paramref name="degrees"/> about a world axis.</summary>
    public static Tween TweenAxisRotate(this Transform t, Vector3 axis, float degrees, float duration)
        => AxisTurn(t, axis, degrees, duration, true);

    /// <summary>Moves through world-space <paramref name="waypoints"/>, starting from where the object is.</summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType = PathType.Linear)
        => Path(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, waypoints, duration, pathType);

    /// <summary>Moves through <paramref name="waypoints"/> in the parent's space, starting from where the object is.</summary>
    public static Tween TweenLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType = PathType.Linear)
        => Path(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, waypoints, duration, pathType);

    /// <summary>Knocks the position by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Offset(ValueKind.Punch, t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, punch, duration, vibrato, elasticity, true);

    /// <summary>
    /// The punch is an amount, not a scale to reach: (0.5, 0, 0) knocks X by 0.5 and leaves Y and Z
    /// with no knock.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Offset(ValueKind.Punch, t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, punch, duration, vibrato, elasticity, true);

    /// <summary>Knocks the local rotation by <paramref name="punch"/> Euler degrees and springs back.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Offset(ValueKind.Punch, t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, punch, duration, vibrato, elasticity, true);

    /// <summary>Shakes the position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> times a second.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
        => Offset(ValueKind.Shake, t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, strength, duration, vibrato, 1f, fadeOut);

    /// <summary>
    /// Duration comes before strength here, the reverse of the punch methods. Elasticity is passed
    /// as a fixed 1 because shakes offer no such setting.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
        => Offset(ValueKind.Shake, t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, strength, duration, vibrato, 1f, fadeOut);

    /// <summary>
    /// Strength is in Euler degrees per axis, applied to the local rotation.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
        => Offset(ValueKind.Shake, t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, strength, duration, vibrato, 1f, fadeOut);

    /// <summary>
    /// These four are used by `AxisTurn`, which must take its getter and setter from the same
    /// space; mixing them would read a world rotation and write it back as a local one.
    /// </summary>
    private static readonly Func<object, Quaternion> WorldRotationGet = static o => ((Transform)o).Rotation;
    private static readonly Func<object, Quaternion> LocalRotationGet = static o => ((Transform)o).LocalRotation;
    private static readonly Action<object, Quaternion> WorldRotationSet = static (o, q) => ((Transform)o).Rotation = q;
    private static readonly Action<object, Quaternion> LocalRotationSet = static (o, q) => ((Transform)o).LocalRotation = q;

    /// <summary>
    /// Widens the end value to a `Vector4` with W at 0, since tweeners hold the end of each vector
    /// kind in one `Vector4` field. `Make` raises a negative duration to 0.
    /// </summary>
    private static Tween Vector(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration)
        => Tween.Make(ValueKind.Vector3, t, get, set, true, new Vector4(end, 0), duration);

    private static Tween Path(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType)
    {
        // Checked before `Make`, so a null list throws without leaving a rented tweener behind.
        ArgumentNullException.ThrowIfNull(waypoints);
        // The end value is only a filler here: the route comes from the points added below.
        var tween = Tween.Make(ValueKind.Path, t, get, set, true, Vector4.Zero, duration);
        var tw = tween.Tweener!;
        tw.PathType = pathType;
        // Copies the points, so the caller may change or reuse its list afterwards without
        // altering the path. The loop only adds, so it relies on a rented tweener starting with an
        // empty list.
        for (var i = 0; i < waypoints.Count; i++)
        {
            tw.PathPoints.Add(waypoints[i]);
        }

        return tween;
    }

    /// <summary>
    /// Marks a vector tween as holding angles. Its kind stays `Vector3`, the same as for moves and
    /// scales, so this flag is what tells them apart. A handle that is no longer live has no
    /// tweener and is returned unchanged.
    /// </summary>
    private static Tween Euler(Tween t, RotateMode mode)
    {
        if (t.Tweener is { } tw)
        {
            tw.EulerAngles = true;
            tw.RotateMode = mode;
        }

        return t;
    }

    /// <summary>
    /// Keeps the turn as an axis and an angle rather than an end rotation, because a quaternion
    /// cannot count turns: 720 degrees would equal no turn at all, while `AxisAngle` keeps it as
    /// two full turns.
    /// </summary>
    private static Tween AxisTurn(Transform t, Vector3 axis, float degrees, float duration, bool world)
    {
        var tween = Tween.Make(
            ValueKind.AxisRotation,
            t,
            world ? WorldRotationGet : LocalRotationGet,
            world ? WorldRotationSet : LocalRotationSet,
            true,
            Vector4.Zero,
            duration);
        var tw = tween.Tweener!;
        // Scales the axis to length 1, so (0, 3, 4) becomes (0, 0.6, 0.8). Normalizing a zero axis
        // would give NaN and spoil the rotation, so a length of about 0.000001 or less falls back
        // to the Y axis.
        tw.Axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        tw.AxisAngle = degrees;
        // Must agree with the getter and setter chosen above, which depend on the same argument.
        tw.WorldAxis = world;
        return tween;
    }

    /// <summary>
    /// Shared by punches and shakes. The amount is stored in the end value field, but it is a
    /// strength around the starting value, not a destination.
    /// </summary>
    private static Tween Offset(ValueKind kind, Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 amount, float duration, int vibrato, float elasticity, bool fadeOut)
    {
        var tween = Tween.Make(kind, t, get, set, true, new Vector4(amount, 0), duration);
        var tw = tween.Tweener!;
        // Set explicitly so that progress runs evenly through the duration; a caller can still
        // replace it by chaining `SetEase`.
        tw.Ease = Ease.Linear;
        // Zero or negative counts become 1, so the tweener never receives a vibrato below 1.
        tw.Vibrato = Math.Max(1, vibrato);
        // Held within 0 to 1, so 1.5 becomes 1 and -0.2 becomes 0.
        tw.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        tw.FadeOut = fadeOut;
        // Drawn once per tween, punches included, from the manager that owns the tweener, and
        // stored with it rather than drawn at each step.
        tw.ShakeSeed = tw.Manager.NextSeed();
        return tween;
    }
}
