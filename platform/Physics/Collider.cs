using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// A solid or trigger volume of a scene object. It belongs to the nearest physics body on its object or
/// above it (several colliders under one body make one compound body); without a body it is static.
/// </summary>
public abstract class Collider : Component
{
    [Stored]
    private bool enabled = true;

    [Stored]
    private bool isTrigger;

    [Stored]
    private PhysicsMaterial? material;

    /// <summary>Centre of the volume in the object's own space.</summary>
    [Stored]
    private Vector3 center;

    // Run-time state kept by the physics world.
    internal PhysicsWorld? World;
    internal int Serial;
    internal Rigidbody? Owner;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int StaticPoseVersion = -1;
    internal bool Dirty;
    internal int CachedLayer;
    internal readonly ListenerCache Listeners = new();

    // The last library shapes made for this collider, reused while nothing that shapes it has changed.
    internal int ShapeVersion;
    internal int CachedInnerVersion = -1;
    internal Vector3 CachedInnerScale;
    internal RigidBodyShape? CachedInner;
    internal ColliderShape? CachedOuter;

    // Pose in the body's frame, for colliders on objects below their body's object.
    internal Vector3 BodyLocalPosition;
    internal Quaternion BodyLocalRotation = Quaternion.Identity;

    public bool Enabled
    {
        get => enabled;
        set => SwitchEnabled(ref enabled, value);
    }

    internal override bool EnabledSelf => enabled;

    /// <summary>A trigger reports what enters it and stops nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Owner;
        }
    }

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>World-space box around the volume (from the pose the world last saw).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            if (Shape is null)
            {
                return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
            }

            var box = Shape.Held.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>The closest point of the collider's bounds to a point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        World?.Flush();
        if (Shape is null || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!Shape.Held.RayCast(in o, in d, out var n, out var lambda) || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + dir * lambda, Normal = n.ToV(), Distance = lambda, Collider = this };
        return true;
    }

    /// <summary>Builds the library shape in the collider's own frame, scaled, without the centre offset.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    internal float Friction => material?.friction ?? 0.6f;

    internal float Bounciness => Math.Clamp(material?.bounciness ?? 0f, 0f, 1f);

    /// <summary>Called by subclasses when something that shapes the volume changed.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (World is not null)
        {
            World.MarkDirty(this);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    // A new serial too: contacts and queries go in the order colliders first met the world.
    internal override void ReleaseWorldState()
    {
        CachedInner = null;
        CachedInnerVersion = -1;
        CachedOuter = null;
        Serial = 0;
    }

    /// <summary>The collider's pose in world space with its centre applied, and its world scale.</summary>
    internal void WorldFrame(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        position = t.TransformPoint(center);
        rotation = t.Rotation;
        scale = Vector3.Abs(t.LossyScale);
    }

    /// <summary>
    /// The collider's centre and rotation in the unscaled frame of <paramref name="body"/>, found by
    /// walking up the hierarchy; false when the collider is no longer below the body.
    /// </summary>
    internal bool PoseUnder(Transform body, out Vector3 position, out Quaternion rotation)
    {
        var p = center;
        var r = Quaternion.Identity;
        for (var t = Transform; !ReferenceEquals(t, body); t = t.Parent)
        {
            if (t is null)
            {
                position = default;
                rotation = Quaternion.Identity;
                return false;
            }

            p = Vector3.Transform(p * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            r = t.LocalRotation * r;
        }

        position = p * body.LossyScale;
        rotation = Quaternion.Normalize(r);
        return true;
    }

    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
