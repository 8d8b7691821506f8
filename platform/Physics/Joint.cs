using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// Ties the body on this object to another body, or to the world when there is none. The joint is made
/// from the bodies' poses at the moment it is built: when it becomes live, and again whenever the
/// connected body changes. Jointed bodies do not collide with each other unless asked.
/// </summary>
public abstract class Joint : Component
{
    [Stored]
    private Rigidbody? connectedBody;

    /// <summary>The joint's pivot in this object's own space.</summary>
    [Stored]
    private Vector3 anchor;

    /// <summary>The joint's main axis in this object's own space.</summary>
    [Stored]
    private Vector3 axis = Vector3.UnitX;

    [Stored]
    private bool enableCollision;

    internal PhysicsWorld? World;
    internal Rigidbody? Own;
    internal Rigidbody? Other;
    internal bool Built;
    internal bool Pending;

    // Whether building the joint told its two bodies to pass through each other (collision was off then),
    // so that taking it down undoes exactly that, whatever the setting says by then.
    internal bool KeptApart;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value))
            {
                return;
            }

            connectedBody = value;
            World?.RebuildJoint(this);
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            World?.RebuildJoint(this);
        }
    }

    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            World?.RebuildJoint(this);
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            World?.RebuildJoint(this);
        }
    }

    /// <summary>Whether the joint holds its bodies now.</summary>
    public bool IsBuilt => Built;

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>The main axis in world space.</summary>
    public Vector3 WorldAxis
    {
        get
        {
            var a = Transform.TransformDirection(axis);
            return a.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(a);
        }
    }

    /// <summary>Makes the library constraints between the two bodies, at their current poses.</summary>
    internal abstract void Build(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Removes the library constraints, if the world still holds them.</summary>
    internal abstract void Teardown(World world);

    /// <summary>Called by subclasses when a limit or setting changed.</summary>
    protected void SettingsChanged() => World?.RebuildJoint(this);

    protected internal override void OnEnable() => PhysicsWorld.Current.AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    internal static void RemoveConstraint(World world, Jitter2.Dynamics.Constraints.Constraint? c)
    {
        if (c is not null && c.IsValid)
        {
            world.Remove(c);
        }
    }
}
