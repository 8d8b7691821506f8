using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A camera rig that follows one target and looks at another, with damping, and drives the main camera.
/// Among live virtual cameras the one with the highest priority wins (the last enabled on a tie).
/// The rig moves in scaled time, so it holds still while the game is paused. It never rolls: the aim is
/// damped as a direction and the camera looks along it with the world's up, so the horizon stays level.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public Transform? follow;
    public Transform? lookAt;

    /// <summary>Offset from the follow target, in world axes or in the target's own axes.</summary>
    public Vector3 followOffset = new(0f, 4f, -8f);
    public bool offsetInTargetSpace;

    /// <summary>Point looked at, relative to the look-at target, in the same axes as the follow offset.</summary>
    public Vector3 lookAtOffset = Vector3.Zero;

    /// <summary>Seconds the position takes to close 99% of a gap, per axis; 0 follows rigidly.</summary>
    public Vector3 positionDamping = new(1f, 1f, 1f);

    /// <summary>Seconds the aim lags behind; 0 aims rigidly.</summary>
    public float aimDamping = 0.5f;

    /// <summary>
    /// With offsets in the target's axes: the share of the target's turn about the vertical, since the rig was
    /// placed, that the rig turns with. 1 turns fully with it; a part keeps what the player aims at from
    /// sliding away under the pointer each time the target turns; 0 keeps the first heading.
    /// </summary>
    public float turnShare = 1f;

    public float fieldOfView = 60f;
    public int priority = 10;

    private bool placed;
    private float headingAtPlacement;
    private int enableSerial;
    private static int serials;

    public Transform? Follow
    {
        get => follow;
        set
        {
            follow = value;
            placed = false;
        }
    }

    public Transform? LookAt
    {
        get => lookAt;
        set
        {
            lookAt = value;
            placed = false;
        }
    }

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The rig that drives the main camera now, if any.</summary>
    public static VirtualCamera? Active
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in RenderWorld.Current.VirtualCameras)
            {
                if (best is null || v.priority > best.priority || (v.priority == best.priority && v.enableSerial > best.enableSerial))
                {
                    best = v;
                }
            }

            return best;
        }
    }

    public bool IsLive => ReferenceEquals(Active, this);

    /// <summary>Jumps to the goal pose at once on the next update (after a cut or a teleport).</summary>
    public void Snap() => placed = false;

    protected internal override void OnEnable()
    {
        enableSerial = ++serials;
        placed = false;
        RenderWorld.Current.VirtualCameras.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Current.VirtualCameras.Remove(this);

    protected internal override void LateUpdate()
    {
        Step(Time.DeltaTime);
        if (IsLive && Camera.Main is { } cam)
        {
            cam.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            cam.fieldOfView = fieldOfView;
        }
    }

    private void Step(float dt)
    {
        var t = Transform;
        if (follow.Alive())
        {
            if (!placed)
            {
                headingAtPlacement = Heading(follow.Rotation);
            }

            var offset = offsetInTargetSpace ? Vector3.Transform(followOffset, TurnOf(follow)) : followOffset;
            var goal = follow.Position + offset;
            if (!placed)
            {
                t.Position = goal;
            }
            else
            {
                var p = t.Position;
                t.Position = new Vector3(
                    Damp(p.X, goal.X, positionDamping.X, dt),
                    Damp(p.Y, goal.Y, positionDamping.Y, dt),
                    Damp(p.Z, goal.Z, positionDamping.Z, dt));
            }
        }

        if (lookAt.Alive())
        {
            var aimOffset = offsetInTargetSpace ? Vector3.Transform(lookAtOffset, TurnOf(lookAt)) : lookAtOffset;
            var dir = lookAt.Position + aimOffset - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                dir = Vector3.Normalize(dir);

                // The direction is damped, not the rotation: a blend of two rotations may lean the horizon.
                if (placed && aimDamping > 0f)
                {
                    var current = t.Forward;
                    var blended = Vector3.Lerp(current, dir, DampFactor(aimDamping, dt));
                    dir = blended.LengthSquared() > 1e-10f ? Vector3.Normalize(blended) : dir;
                }

                t.Rotation = Euler.LookRotation(dir, Vector3.UnitY);
            }
        }

        placed = true;
    }

    /// <summary>The rotation the offsets turn with: the target's, or a share of its turn about the vertical.</summary>
    private Quaternion TurnOf(Transform target)
    {
        var share = Math.Clamp(turnShare, 0f, 1f);
        if (share >= 1f)
        {
            return target.Rotation;
        }

        var turned = DeltaAngle(headingAtPlacement, Heading(target.Rotation));
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, (headingAtPlacement + share * turned) * GameMath.Deg2Rad);
    }

    /// <summary>The heading of a rotation in degrees: its turn about the vertical, pitch and roll left out.</summary>
    private static float Heading(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return f.X * f.X + f.Z * f.Z < 1e-10f ? 0f : MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>Share of the gap closed in one step: frame-rate independent exponential decay.</summary>
    public static float DampFactor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt * 4.6f / damping);

    private static float Damp(float current, float goal, float damping, float dt) => current + (goal - current) * DampFactor(damping, dt);
}
