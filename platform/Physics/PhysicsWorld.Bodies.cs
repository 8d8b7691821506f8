using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

// The body registry: bodies, static colliders and triggers coming and going, parking of switched-off
// bodies, and marking what changed.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<Rigidbody> bodyBuffer = new();
    private readonly List<Rigidbody> prepared = new();
    private int nextSerial;
    private bool bodyOrderStale;

    internal void AddBody(Rigidbody b)
    {
        if (b.Body is not null)
        {
            return;
        }

        b.World = this;
        var reused = b.ParkedBody is not null && ReferenceEquals(b.ParkedIn, this);
        var rb = reused ? b.ParkedBody! : world.CreateRigidBody();
        b.ParkedBody = null;
        b.ParkedIn = null;
        rb.Tag = b;
        b.Body = rb;
        b.ApplySettings();
        var t = b.Transform;
        rb.Position = t.Position.ToJ();
        rb.Orientation = t.Rotation.ToJ();
        if (reused)
        {
            rb.SetActivationState(true);
        }

        b.SyncedPoseVersion = t.PoseVersion;
        bodies.Add(b);
        bodyOrderStale = true;
        MarkBodyDirty(b);

        // Colliders at or below the body now move with it (unless a nearer body owns them).
        colliderBuffer.Clear();
        b.SceneObject.GetComponentsInChildren(false, colliderBuffer);
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (c.World is not null)
            {
                MarkDirty(c);
            }
        }

        colliderBuffer.Clear();

        jointsPending = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (disposed)
        {
            return;
        }

        if (b.Body is null)
        {
            return;
        }

        for (var i = b.Joints.Count - 1; i >= 0; i--)
        {
            TeardownJoint(b.Joints[i]);
        }

        b.RememberVelocities();
        foreach (var c in b.Colliders)
        {
            DetachShape(c);
            c.Owner = null;
            MarkDirty(c);
        }

        b.Colliders.Clear();
        Park(b);
        b.Body = null;
        var slot = bodies.IndexOf(b);
        if (slot >= 0)
        {
            bodies.RemoveAt(slot);
        }

        b.World = null;
        b.ShapesDirty = false;
        dirtyBodies.Remove(b);
    }

    /// <summary>
    /// Takes a switched-off body out of the simulation without removing it from the library world: it
    /// keeps no shapes, contacts or speed and does not move, and is taken up again when switched on.
    /// </summary>
    private void Park(Rigidbody b)
    {
        var rb = b.Body!;
        if (rb.Contacts.Count > 0)
        {
            arbiterBuffer.Clear();
            foreach (var a in rb.Contacts)
            {
                arbiterBuffer.Add(a);
            }

            for (var i = 0; i < arbiterBuffer.Count; i++)
            {
                world.Remove(arbiterBuffer[i]);
            }

            arbiterBuffer.Clear();
        }

        ClearShapes(rb);
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.MotionType = MotionType.Static;
        }

        b.ParkedBody = rb;
        b.ParkedIn = this;
    }

    // The library's own clearing copies the shape list; taking them off one by one from the end does not.
    private static void ClearShapes(RigidBody rb)
    {
        var shapes = rb.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            rb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Makes the library bodies and shapes of a tree that is switched off now (a broken barrel waiting
    /// for its blast), so that switching it on later builds nothing new.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        if (disposed)
        {
            return;
        }

        bodyBuffer.Clear();
        root.GetComponentsInChildren(true, bodyBuffer);
        for (var i = 0; i < bodyBuffer.Count; i++)
        {
            var b = bodyBuffer[i];
            if (b.IsDestroyed || b.Body is not null || b.ParkedBody is not null)
            {
                continue;
            }

            var rb = world.CreateRigidBody();
            rb.Tag = b;
            rb.MotionType = MotionType.Static;
            b.ParkedBody = rb;
            b.ParkedIn = this;
            prepared.Add(b);
        }

        bodyBuffer.Clear();
        colliderBuffer.Clear();
        root.GetComponentsInChildren(true, colliderBuffer);
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var owner = c.GetComponentInParent<Rigidbody>(true);
            c.WorldFrame(out _, out _, out var scale);
            if (InnerShape(c, scale) is { } inner)
            {
                var outer = OuterShape(c, inner, JVector.Zero, JMatrix.Identity, ReferenceEquals(c.SceneObject, owner?.SceneObject));

                // Put on and taken off again, so that the library body and the collider list have room
                // for it when switched on.
                if (owner?.ParkedBody is { } parked && ReferenceEquals(owner.ParkedIn, this) && outer.IsFree)
                {
                    parked.AddShape(outer.Held, MassInertiaUpdateMode.Preserve);
                    parked.RemoveShape(outer.Held, MassInertiaUpdateMode.Preserve);
                    owner.Colliders.Add(c);
                }
            }

            c.Listeners.Refresh(c.SceneObject, owner?.SceneObject);
        }

        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            if (colliderBuffer[i].GetComponentInParent<Rigidbody>(true) is { Body: null } owner)
            {
                owner.Colliders.Clear();
            }
        }

        colliderBuffer.Clear();
    }

    // A prepared body that is destroyed before it was ever switched on gets no destruction call.
    private void SweepPrepared()
    {
        for (var i = prepared.Count - 1; i >= 0; i--)
        {
            var b = prepared[i];
            if (b.IsDestroyed)
            {
                ReleaseParked(b);
                prepared.RemoveAt(i);
            }
            else if (b.ParkedBody is null || b.Created)
            {
                // Taken up, or switched on once: from now on its own destruction call releases it.
                prepared.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the kept library body of a destroyed body.</summary>
    internal void ReleaseParked(Rigidbody b)
    {
        var rb = b.ParkedBody;
        b.ParkedBody = null;
        b.ParkedIn = null;
        if (rb is not null && !disposed)
        {
            world.Remove(rb);
        }
    }

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (c.Serial == 0)
        {
            c.Serial = ++nextSerial;
        }

        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }

        Detach(c);
        c.World = null;
        c.Dirty = false;
        dirtyColliders.Remove(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Dirty)
        {
            c.Dirty = true;
            dirtyColliders.Add(c);
        }
    }

    internal void MarkBodyDirty(Rigidbody b)
    {
        if (!b.ShapesDirty && b.Body is not null)
        {
            b.ShapesDirty = true;
            dirtyBodies.Add(b);
        }
    }
}
