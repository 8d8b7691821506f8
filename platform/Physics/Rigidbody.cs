using System.Numerics;
using Jitter2.Dynamics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// A physics body. Dynamic bodies are moved by the simulation, which writes their pose back to the
/// transform after each step; setting the transform of a dynamic body from code moves it there.
/// Kinematic bodies follow their transform and push dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Component
{
    [Stored]
    private float mass = 1f;

    /// <summary>Linear drag: the fraction of speed lost per second, roughly.</summary>
    [Stored]
    private float drag;

    [Stored]
    private float angularDrag = 0.05f;

    [Stored]
    private bool useGravity = true;

    [Stored]
    private bool isKinematic;

    [Stored]
    private RigidbodyConstraints constraints;

    /// <summary>Extra sweeps for fast bodies (projectiles).</summary>
    [Stored]
    private bool continuousCollision;

    /// <summary>Spin is clamped to this many radians per second.</summary>
    [Stored]
    private float maxAngularVelocity = 7f;

    [Stored]
    private bool automaticCenterOfMass = true;

    /// <summary>Centre of mass in the object's own axes (used when not automatic).</summary>
    [Stored]
    private Vector3 centerOfMass;

    // Run-time state kept by the physics world.
    internal PhysicsWorld? World;
    internal RigidBody? Body;

    // A body switched off keeps its library body, emptied and static, so that switching it on again
    // (pooled objects) builds nothing new.
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();
    // Bodies this one never touches: jointed to it without collision (once per joint), and told to pass
    // through it. Changed only through the methods below, which keep the count of both.
    internal readonly List<Rigidbody> JointedWith = new();
    internal readonly List<Rigidbody> IgnoredWith = new();
    private int passPartners;
    internal Vector3 ComLocal;
    internal int SyncedPoseVersion = -1;
    internal bool ShapesDirty;
    internal bool KinematicMoving;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PreStepVelocity;
    internal int Depth;
    internal float DampingStep;
    internal bool HasCompoundChildren;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            World?.MarkBodyDirty(this);
        }
    }

    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved by its transform only; switching stops it where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
            if (Body is not null)
            {
                World!.Flush();
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = default;
                Body.AngularVelocity = default;
                Body.SetActivationState(true);
                KinematicMoving = false;

                // Released bodies start from where their transform stands now (an animation may have moved it).
                SyncedPoseVersion = value ? Transform.PoseVersion : -1;
                PendingAcceleration = Vector3.Zero;
                PendingAngularAcceleration = Vector3.Zero;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    public Vector3 Velocity
    {
        get => Body is null ? velocity : Body.Velocity.ToV();
        set
        {
            velocity = value;
            if (Body is not null && !isKinematic && JitterMath.IsFinite(value))
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            angularVelocity = value;
            if (Body is not null && !isKinematic && JitterMath.IsFinite(value))
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>Centre of mass in the object's own axes.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Flush();
            return automaticCenterOfMass ? ComLocal : centerOfMass;
        }
        set
        {
            centerOfMass = value;
            automaticCenterOfMass = false;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        World?.MarkBodyDirty(this);
    }

    internal bool AutomaticCenterOfMass => automaticCenterOfMass;

    internal Vector3 DesignerCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            return Body is not null ? Body.Position.ToV() : Transform.TransformPoint(CenterOfMass);
        }
    }

    /// <summary>Position of the body's object as the simulation sees it.</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping() => Body is not null && !Body.IsActive;

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves the body's object; a dynamic body is placed there at the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !JitterMath.IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                WakeUp();
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                WakeUp();
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: pushes and, off the centre of mass, also spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || Body is null || !JitterMath.IsFinite(torque))
        {
            return;
        }

        World!.Flush();
        Vector3 change;
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            // Through the body's own axes: the world inertia is only refreshed when the world steps.
            var rot = Body.Orientation.ToQ();
            var local = Vector3.Transform(torque, Quaternion.Conjugate(rot)).ToJ();
            var inv = Body.InverseInertia;
            change = Vector3.Transform(Jitter2.LinearMath.JVector.Transform(local, inv).ToV(), rot);
        }
        else
        {
            change = torque;
        }

        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            PendingAngularAcceleration += change;
            WakeUp();
        }
        else
        {
            AngularVelocity += change;
        }
    }

    /// <summary>
    /// A blast at a point. The push points from the blast (lowered by <paramref name="upwardsModifier"/>,
    /// which throws bodies upward) to the centre of mass and fades linearly to nothing at
    /// <paramref name="radius"/>, measured to the nearest point of the body's colliders; a body beyond
    /// the radius gets nothing. A radius of 0 gives the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        var nearest = com;
        var best = float.MaxValue;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var p = Colliders[i].ClosestPointOnBounds(explosionPosition);
            var d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }

        var distance = Vector3.Distance(nearest, explosionPosition);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - source;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal override void ReleaseWorldState() => ParkedIn?.ReleaseParked(this);

    protected internal override void OnDestroy()
    {
        ParkedIn?.ReleaseParked(this);

        // Bodies told to pass through this one forget it, so that they hold nothing of it.
        foreach (var other in IgnoredWith)
        {
            other.Unlist(other.IgnoredWith, this);
        }

        passPartners -= IgnoredWith.Count;
        IgnoredWith.Clear();
        MirrorShapes();
    }

    internal void AddJointed(Rigidbody other) => Enlist(JointedWith, other);

    internal void RemoveJointed(Rigidbody other) => Unlist(JointedWith, other);

    internal void AddIgnored(Rigidbody other) => Enlist(IgnoredWith, other);

    internal void RemoveIgnored(Rigidbody other) => Unlist(IgnoredWith, other);

    private void Enlist(List<Rigidbody> list, Rigidbody other)
    {
        list.Add(other);
        passPartners++;
        MirrorShapes();
    }

    private void Unlist(List<Rigidbody> list, Rigidbody other)
    {
        if (list.Remove(other))
        {
            passPartners--;
            MirrorShapes();
        }
    }

    /// <summary>Whether this body passes through any other.</summary>
    internal bool PassesSome => passPartners > 0;

    // The pair filter reads from the shapes whether their body passes through any other.
    private void MirrorShapes()
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Shape?.Mirror();
        }
    }

    /// <summary>Whether this body and another never touch: jointed without collision, or told to pass through.</summary>
    internal bool PassesThrough(Rigidbody other)
    {
        // Asked for every pair of shapes whose boxes overlap, every library step: most bodies have none.
        return passPartners > 0 && (Holds(JointedWith, other) || Holds(IgnoredWith, other));
    }

    private static bool Holds(List<Rigidbody> list, Rigidbody other)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pushes values set while the body was out of the world into a freshly made body.</summary>
    internal void ApplySettings()
    {
        var b = Body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = continuousCollision;
        if (!isKinematic)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
        }

        DampingStep = -1f;
    }

    /// <summary>Keeps the last velocities so that a body taken out and put back carries on.</summary>
    internal void RememberVelocities()
    {
        if (Body is not null)
        {
            velocity = Body.Velocity.ToV();
            angularVelocity = Body.AngularVelocity.ToV();
        }
    }

    internal void UpdateDamping(float step)
    {
        if (DampingStep == step || Body is null)
        {
            return;
        }

        DampingStep = step;
        var lin = drag * step / (1f + (drag * step));
        var ang = angularDrag * step / (1f + (angularDrag * step));
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
