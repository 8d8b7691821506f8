/*
 * Brings the library world in line with queued changes through Flush: colliders first, then
 * bodies, then pending joints. The order matters because Detach and Attach mark owning bodies
 * dirty, and the same Flush then rebuilds them. A collider under a Rigidbody gets its shape in
 * RebuildBody, while one with no such owner gets a static library body of its own in Attach. Both
 * paths keep the shape id map and the trigger list matched to the shapes in use.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

// Shape building: bringing the library world in line with pending changes, attaching colliders to their
// bodies, and each body's shapes, centre of mass and mass.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch lists, filled and emptied within one RebuildBody call, so that method must not be
    /// re-entered.
    /// </summary>
    private readonly List<ColliderShape> shapeBuffer = new();
    private readonly List<(Collider C, RigidBodyShape Inner, Vector3 Pos, Quaternion Rot)> innerShapes = new();

    /// <summary>Brings the library world in line with every change made since the last call.</summary>
    public void Flush()
    {
        if (disposed)
        {
            return;
        }

        if (dirtyColliders.Count > 0)
        {
            // Index loop: resolving one collider never adds another.
            for (var i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.Dirty = false;
                if (c.World != this || c.IsDestroyed || !c.Live)
                {
                    continue;
                }

                // Detach works from the Owner set by the last Attach, so it has to run before
                // Attach overwrites it.
                Detach(c);
                Attach(c, FindOwner(c));
            }

            dirtyColliders.Clear();
        }

        if (dirtyBodies.Count > 0)
        {
            for (var i = 0; i < dirtyBodies.Count; i++)
            {
                var b = dirtyBodies[i];
                b.ShapesDirty = false;
                // A body that lost its library body after being queued is only unflagged.
                if (b.Body is not null)
                {
                    RebuildBody(b);
                }
            }

            dirtyBodies.Clear();
        }

        if (jointsPending)
        {
            BuildPendingJoints();
        }
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest Rigidbody that has a
    /// library body. One without is passed over, so the search can end at a body further up, or at
    /// null, which makes the collider static.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Rigidbody>();
            if (b is not null && b.Body is not null)
            {
                return b;
            }
        }

        return null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        c.Owner = owner;

        // Found now rather than at the first contact, which may come in the middle of play.
        RefreshListeners(c);
        if (owner is not null)
        {
            // With an owner, the collider is only listed here; its shape is made when the queued
            // body is rebuilt.
            InsertBySerial(owner.Colliders, c);
            MarkBodyDirty(owner);
        }
        else
        {
            c.WorldFrame(out var pos, out var rot, out var scale);
            var inner = SafeShape(c, scale);
            // With no shape, nothing is registered and StaticBody stays null, so a later Detach
            // has nothing to undo.
            if (inner is null)
            {
                return;
            }

            // The shape sits at the body's origin unrotated, because the static body itself
            // carries the pose. PushStaticPose can then move the collider by setting the body
            // alone.
            var shape = new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity, mayHoldTwin: true);
            var rb = world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            rb.AddShape(shape.Held, MassInertiaUpdateMode.Preserve);
            // Shape ids are handed out when a shape joins a body.
            rb.Position = pos.ToJ();
            rb.Orientation = rot.ToJ();
            rb.Friction = c.Friction;
            rb.Restitution = c.Bounciness;
            c.StaticBody = rb;
            c.StaticPoseVersion = c.Transform.PoseVersion;
            c.CachedLayer = c.SceneObject.Layer;
            c.Shape = shape;
            shape.Mirror();
            MapShape(shape.Held.ShapeId, c);
            statics.Add(c);
            if (c.IsTrigger)
            {
                InsertBySerial(triggers, c);
            }
        }
    }

    private void Detach(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            DetachShape(c);
            MarkBodyDirty(owner);
            // Cleared last, since DetachShape compares the shape's body with Owner's.
            c.Owner = null;
        }
        else if (c.StaticBody is not null)
        {
            if (c.Shape is not null)
            {
                UnmapShape(c.Shape.Held.ShapeId);
            }

            world.Remove(c.StaticBody);
            c.StaticBody = null;
            c.Shape = null;
            statics.Remove(c);
            triggers.Remove(c);
        }
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }

        var held = c.Shape.Held;
        UnmapShape(held.ShapeId);
        // The shape is taken off only if it still sits on the owner's present library body.
        if (held.RigidBody is { } rb && rb == c.Owner?.Body)
        {
            rb.RemoveShape(held, MassInertiaUpdateMode.Preserve);
        }

        c.Shape = null;
        triggers.Remove(c);
    }

    /// <summary>
    /// Keeps the list in ascending Serial whatever the order of attachment. Inserting 7 into 2, 5,
    /// 9 steps back past 9, stops at 5 and gives 2, 5, 7, 9.
    /// </summary>
    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > c.Serial)
        {
            i--;
        }

        list.Insert(i, c);
    }

    /// <summary>
    /// A collider that throws is logged and treated as having no shape, so the rest of the flush
    /// goes on.
    /// </summary>
    private static RigidBodyShape? SafeShape(Collider c, Vector3 scale)
    {
        try
        {
            return c.CreateShape(scale);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The collider's library shape at this scale: the last one made while nothing shaping it has changed.</summary>
    private static RigidBodyShape? InnerShape(Collider c, Vector3 scale)
    {
        // A null result never counts as cached, so a collider that failed is tried again at each
        // rebuild.
        if (c.CachedInner is not null && c.CachedInnerVersion == c.ShapeVersion && c.CachedInnerScale == scale)
        {
            return c.CachedInner;
        }

        var inner = SafeShape(c, scale);
        c.CachedInner = inner;
        c.CachedInnerScale = scale;
        c.CachedInnerVersion = c.ShapeVersion;
        c.CachedOuter = null;
        return inner;
    }

    /// <summary>The placed shape of a collider in its body: the last one, moved, when it is free again.</summary>
    private static ColliderShape OuterShape(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation, bool onBodyObject)
    {
        if (c.CachedOuter is { } outer && ReferenceEquals(outer.OriginalShape, inner) && outer.IsFree)
        {
            outer.Place(translation, rotation, onBodyObject);
            return outer;
        }

        outer = new ColliderShape(c, inner, translation, rotation, onBodyObject);
        c.CachedOuter = outer;
        return outer;
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass properties from its colliders.</summary>
    private void RebuildBody(Rigidbody b)
    {
        var rb = b.Body!;
        // Done for the old shapes up front, so a collider that yields no shape this time leaves no
        // stale entry behind.
        foreach (var c in b.Colliders)
        {
            if (c.Shape is not null)
            {
                UnmapShape(c.Shape.Held.ShapeId);
                triggers.Remove(c);
                c.Shape = null;
            }
        }

        ClearShapes(rb);
        var t = b.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        var inv = Quaternion.Inverse(bodyRot);

        // First pass: shapes in the body's frame and the centre of mass they give.
        shapeBuffer.Clear();
        var comSum = Vector3.Zero;
        var massSum = 0f;
        innerShapes.Clear();
        var hasChildren = false;
        foreach (var c in b.Colliders)
        {
            c.WorldFrame(out var pos, out var rot, out var scale);
            var inner = InnerShape(c, scale);
            if (inner is null)
            {
                continue;
            }

            var localPos = Vector3.Transform(pos - bodyPos, inv);
            var localRot = Quaternion.Normalize(inv * rot);
            // Records where a child object's collider stands under the body;
            // FollowCompoundChildren compares against this to notice later movement.
            if (!ReferenceEquals(c.SceneObject, b.SceneObject) && c.PoseUnder(t, out var underPos, out var underRot))
            {
                hasChildren = true;
                c.BodyLocalPosition = underPos;
                c.BodyLocalRotation = underRot;
            }

            innerShapes.Add((c, inner, localPos, localRot));
            if (!c.IsTrigger)
            {
                inner.CalculateMassInertia(out _, out var com, out var m);
                // Mass-weighted sum in the body's frame: masses 1 at x = 0 and 3 at x = 4 give 12
                // / 4 = 3. Triggers add nothing, and with no mass at all the centre falls back to
                // the body's origin.
                comSum += (localPos + Vector3.Transform(com.ToV(), localRot)) * m;
                massSum += m;
            }
        }

        b.HasCompoundChildren = hasChildren;
        var comLocal = b.AutomaticCenterOfMass ? (massSum > 0f ? comSum / massSum : Vector3.Zero) : b.DesignerCenterOfMass;
        b.ComLocal = comLocal;

        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        Collider? first = null;
        // Second pass, which needs the finished centre of mass: the library body's position is
        // that centre, so a collider at x = 4 with the centre at 3 is placed at 1.
        foreach (var (c, inner, pos, rot) in innerShapes)
        {
            var shape = OuterShape(c, inner, (pos - comLocal).ToJ(), Collider.ToMatrix(rot), ReferenceEquals(c.SceneObject, b.SceneObject));
            c.Shape = shape;
            c.CachedLayer = c.SceneObject.Layer;
            shape.Mirror();
            shapeBuffer.Add(shape);
            if (c.IsTrigger)
            {
                InsertBySerial(triggers, c);
            }
            else
            {
                // Colliders are in Serial order, so the lowest-numbered solid one sets the body's
                // friction and bounce.
                first ??= c;
                shape.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                unitMass += sm;
            }
        }

        if (shapeBuffer.Count > 0)
        {
            for (var i = 0; i < shapeBuffer.Count; i++) { rb.AddShape(shapeBuffer[i].Held, MassInertiaUpdateMode.Preserve); }
            foreach (var s in shapeBuffer)
            {
                MapShape(s.Held.ShapeId, s.Owner);
            }
        }

        shapeBuffer.Clear();
        innerShapes.Clear();
        if (unitMass > 1e-9f)
        {
            // Inertia grows in proportion to mass: shapes totalling 4 on a body of Mass 10 are
            // scaled by 2.5.
            inertia = JSymmetricMatrix.Multiply(inertia, b.Mass / unitMass);
        }
        else
        {
            // Without solid shapes there is nothing to scale, so each axis gets a tenth of the
            // mass: 1 for a Mass of 10.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * 0.1f);
        }

        try
        {
            rb.SetMassInertia(inertia, b.Mass, false);
        }
        catch (ArgumentException)
        {
            // An inertia the library rejects is replaced by the same simple one, keeping the
            // body's mass.
            rb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * 0.1f), b.Mass, false);
        }

        if (first is not null)
        {
            rb.Friction = first.Friction;
            rb.Restitution = first.Bounciness;
        }

        // The pose comes from the transform, offset to the centre of mass; AfterStep subtracts the
        // same offset when writing back.
        rb.Position = (bodyPos + Vector3.Transform(comLocal, bodyRot)).ToJ();
        rb.Orientation = bodyRot.ToJ();
        b.SyncedPoseVersion = t.PoseVersion;
    }
}
