using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

/// <summary>
/// The model of a gun in the player's hand: the muzzle the ropes leave from, and the kick of each shot,
/// which springs back toward rest on every physics step.
/// </summary>
public class Recoil : Behaviour, IContentValidator
{
    /// <summary>Kicked back and forth by the shot.</summary>
    public Transform? RecoilPositionTranform;

    /// <summary>Kicked up and sideways by the shot.</summary>
    public Transform? RecoilRotationTranform;

    [Stored] private Transform? firePoint;

    public float PositionDampTime = 9f;
    public float RotationDampTime = 9f;

    /// <summary>How fast the rotation kick returns to rest, per second.</summary>
    public float Recoil1 = 10f;

    /// <summary>How fast the position kick returns to rest, per second.</summary>
    public float Recoil3 = 10f;

    /// <summary>Degrees of one shot: x is the upward kick, y and z the most it may turn either way.</summary>
    public Vector3 RecoilRotation;

    /// <summary>Units of one shot: x and y the most it may shift either way, z the push back.</summary>
    public Vector3 RecoilKickBack;

    public Vector3 CurrentRecoil1;
    public Vector3 CurrentRecoil3;
    public Vector3 RotationOutput;

    // Kept for the designer; nothing reads it.
    public bool aim;

    public Transform? FirePoint => firePoint;

    public void Fire()
    {
        CurrentRecoil1 += new Vector3(RecoilRotation.X, Rng.Range(-RecoilRotation.Y, RecoilRotation.Y), Rng.Range(-RecoilRotation.Z, RecoilRotation.Z));
        CurrentRecoil3 += new Vector3(Rng.Range(-RecoilKickBack.X, RecoilKickBack.X), Rng.Range(-RecoilKickBack.Y, RecoilKickBack.Y), RecoilKickBack.Z);
    }

    protected override void FixedUpdate()
    {
        var step = Time.FixedDeltaTime;
        CurrentRecoil1 = Vector3.Lerp(CurrentRecoil1, Vector3.Zero, GameMath.Clamp01(Recoil1 * step));
        CurrentRecoil3 = Vector3.Lerp(CurrentRecoil3, Vector3.Zero, GameMath.Clamp01(Recoil3 * step));
        if (RecoilPositionTranform is not null)
        {
            RecoilPositionTranform.LocalPosition = Slerp(RecoilPositionTranform.LocalPosition, CurrentRecoil3, PositionDampTime * step);
        }

        RotationOutput = Slerp(RotationOutput, CurrentRecoil1, RotationDampTime * step);
        if (RecoilRotationTranform is not null)
        {
            RecoilRotationTranform.LocalRotation = Euler.FromEuler(RotationOutput);
        }
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by the fraction <paramref name="t"/> of the angle
    /// between them while its length moves linearly; a vector with no direction is simply blended.
    /// </summary>
    internal static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = GameMath.Clamp01(t);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(cos);
        var length = fromLength + (toLength - fromLength) * t;
        if (angle < 1e-5f)
        {
            return a * length;
        }

        Vector3 direction;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: turn about any axis at right angles to them.
            var axis = Vector3.Normalize(MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY));
            direction = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            var sin = MathF.Sin(angle);
            direction = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        }

        return Vector3.Normalize(direction) * length;
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (firePoint is null)
        {
            validation.Error("the muzzle (firePoint) is missing", ".firePoint");
        }

        if (RecoilPositionTranform is null)
        {
            validation.Error("the transform kicked back is missing", ".RecoilPositionTranform");
        }

        if (RecoilRotationTranform is null)
        {
            validation.Error("the transform kicked up is missing", ".RecoilRotationTranform");
        }
    }
}
