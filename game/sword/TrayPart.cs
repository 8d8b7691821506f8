using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;

namespace Slicing;

/// <summary>
/// A part model on a tray of the sword assembly. It waits, switched off, until its tray stands in place,
/// then falls from above its spot onto the board as a dynamic body and tumbles to rest; once it lies still
/// (or after <see cref="MaxFallSeconds"/>) its body turns kinematic again, so it rides with the tray when
/// the tray slides away. A part that leaves the tray (knocked over the rim, or through the board) is
/// dropped again from its spot.
/// </summary>
public sealed class TrayPart : Behaviour
{
    /// <summary>Slower than this, in units a second (and <see cref="RestSpin"/> radians a second), counts as still.</summary>
    public const float RestSpeed = 0.06f;

    public const float RestSpin = 0.3f;

    /// <summary>How long a part must stay still to count as settled.</summary>
    public const float RestSeconds = 0.2f;

    /// <summary>A part still moving after this long is frozen where it is.</summary>
    public const float MaxFallSeconds = 4f;

    /// <summary>How often a part that left its tray is let fall again.</summary>
    public const int MaxFalls = 3;

    private Vector3 m_DropPosition;
    private Quaternion m_DropRotation;
    private float m_Still;
    private float m_Falling;
    private float m_Limit;
    private int m_Falls;

    /// <summary>The cell of its tray the part was laid in.</summary>
    public int Cell { get; private set; }

    /// <summary>The game time at which the part falls.</summary>
    public float DropTime { get; private set; }

    /// <summary>The part has been let fall.</summary>
    public bool Dropped { get; private set; }

    /// <summary>The part lies at rest on the tray, its body kinematic.</summary>
    public bool Settled { get; private set; }

    /// <summary>
    /// Where and when the part falls from: a pose in its tray's parts holder, a game time, and how far from
    /// the holder's middle (in its units, across the board) the part may lie.
    /// </summary>
    public void Prepare(int cell, Vector3 localPosition, Quaternion localRotation, float dropTime, float limit)
    {
        Cell = cell;
        m_Limit = limit;
        m_DropPosition = localPosition;
        m_DropRotation = localRotation;
        DropTime = dropTime;
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
    }

    /// <summary>Lets the part fall from its drop pose (its object is switched on if it was off).</summary>
    public void Drop()
    {
        Dropped = true;
        Settled = false;
        m_Still = 0f;
        m_Falling = 0f;
        SceneObject.SetActive(true);
        Transform.LocalPosition = m_DropPosition;
        Transform.LocalRotation = m_DropRotation;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
            body.WakeUp();
        }
    }

    /// <summary>Stops the part where it lies.</summary>
    public void Freeze()
    {
        Settled = true;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Dropped || Settled || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;

        // A body switched on in the frame it is dropped joins the world asleep: wake it for its fall.
        if (m_Falling == 0f)
        {
            body.WakeUp();
        }

        m_Falling += dt;

        // Below the board or past its rim: fall again from the spot it was given.
        var local = Transform.LocalPosition;
        if (local.Z < -0.5f || MathF.Abs(local.X) > m_Limit || MathF.Abs(local.Y) > m_Limit)
        {
            // A tray with nothing to land on would let it fall for ever: after a few tries it waits at its spot.
            if (++m_Falls > MaxFalls)
            {
                Log.Warning("Sword assembly: '{0}' finds nothing to lie on in its tray; it stays where it was let fall", SceneObject.Name);
                Transform.LocalPosition = m_DropPosition;
                Transform.LocalRotation = m_DropRotation;
                Freeze();
                return;
            }

            Drop();
            return;
        }

        var still = body.Velocity.Length() < RestSpeed && body.AngularVelocity.Length() < RestSpin;
        m_Still = still ? m_Still + dt : 0f;
        if (m_Still >= RestSeconds || (body.IsSleeping() && m_Falling > RestSeconds) || m_Falling >= MaxFallSeconds)
        {
            Freeze();
        }
    }
}
