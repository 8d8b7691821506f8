using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

// The step: sub-steps of the library world, moved and steered kinematic bodies, forces, and contacts
// dropped when layers change.
public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> arbiterBuffer = new();

    // The count of layer changes the colliders' layers were last compared at: until it moves, no layer can
    // differ from the one last seen (a collider coming into the world takes its layer as it comes).
    private long layersSeenAt = -1;

    /// <summary>Runs one physics step at once, as the engine would (benchmarks and tools).</summary>
    internal void StepNow(float dt) => Step(dt);

    private void Step(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }

        Flush();
        if (prepared.Count > 0)
        {
            SweepPrepared();
        }

        var n = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubstep) - 1e-4f));
        var h = dt / n;
        BeforeStep(dt, h);
        stamp++;
        for (var i = 0; i < n; i++)
        {
            world.Step(h, false);

            // A fast glancing blow can touch and part within one sub-step; look after each so it still counts.
            if (i < n - 1)
            {
                DetectContacts();
            }
        }

        AfterStep();
        StepCount++;
        DetectAndNotify();
    }

    /// <summary>Moves bodies whose transforms were set by code, steers kinematic bodies and applies forces.</summary>
    private void BeforeStep(float dt, float h)
    {
        var allLayers = matrixChanged;
        matrixChanged = false;
        var layersNow = SceneChanges.LayerVersion;
        var lookAtLayers = layersNow != layersSeenAt;
        layersSeenAt = layersNow;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Body!;
            var t = b.Transform;
            b.UpdateDamping(h);
            if ((lookAtLayers && LayerChanged(b.Colliders)) || allLayers)
            {
                DropContacts(rb, null);
            }

            if (b.HasCompoundChildren)
            {
                FollowCompoundChildren(b, rb);
            }

            if (b.IsKinematic)
            {
                SteerKinematic(b, rb, t, dt);
                b.PreStepVelocity = rb.Velocity.ToV();
                continue;
            }

            if (t.PoseVersion != b.SyncedPoseVersion)
            {
                PushPose(b);
            }

            if (b.PendingAcceleration != Vector3.Zero || b.PendingAngularAcceleration != Vector3.Zero)
            {
                rb.Velocity = (rb.Velocity.ToV() + (b.PendingAcceleration * dt)).ToJ();
                rb.AngularVelocity = (rb.AngularVelocity.ToV() + (b.PendingAngularAcceleration * dt)).ToJ();
                b.PendingAcceleration = Vector3.Zero;
                b.PendingAngularAcceleration = Vector3.Zero;
            }

            var w = rb.AngularVelocity.ToV();
            var max = b.MaxAngularVelocity;
            if (w.LengthSquared() > max * max)
            {
                rb.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();
            }

            b.PreStepVelocity = rb.Velocity.ToV();
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (lookAtLayers && c.SceneObject.Layer != c.CachedLayer)
            {
                c.CachedLayer = c.SceneObject.Layer;
                c.Shape?.Mirror();
                DropContacts(c.StaticBody!, null);
            }

            if (t.PoseVersion != c.StaticPoseVersion)
            {
                PushStaticPose(c);
            }
        }
    }

    private static bool LayerChanged(List<Collider> colliders)
    {
        var changed = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var layer = c.SceneObject.Layer;
            if (layer != c.CachedLayer)
            {
                c.CachedLayer = layer;
                c.Shape?.Mirror();
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>
    /// Forgets the contacts of a body (with one other body, or all), so that the pair filter decides
    /// afresh whether they touch: after a layer change, a new joint or a changed layer matrix.
    /// </summary>
    private void DropContacts(RigidBody body, RigidBody? with)
    {
        arbiterBuffer.Clear();
        foreach (var a in body.Contacts)
        {
            if (with is null || ReferenceEquals(a.Body1, with) || ReferenceEquals(a.Body2, with))
            {
                arbiterBuffer.Add(a);
            }
        }

        for (var i = 0; i < arbiterBuffer.Count; i++)
        {
            var a = arbiterBuffer[i];
            Wake(a.Body1);
            Wake(a.Body2);
            world.Remove(a);
        }

        arbiterBuffer.Clear();
        Wake(body);
    }

    private static void Wake(RigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Colliders on child objects may be moved by code or animation: their shapes follow in place, and one
    /// taken out from under the body goes back to find its owner.
    /// </summary>
    private void FollowCompoundChildren(Rigidbody b, RigidBody rb)
    {
        var bodyT = b.Transform;
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Shape is null || ReferenceEquals(c.SceneObject, b.SceneObject))
            {
                continue;
            }

            if (!c.PoseUnder(bodyT, out var pos, out var rot))
            {
                MarkDirty(c);
                continue;
            }

            if (Vector3.DistanceSquared(pos, c.BodyLocalPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BodyLocalRotation)) < 0.9999999f)
            {
                c.BodyLocalPosition = pos;
                c.BodyLocalRotation = rot;
                c.Shape.Place((pos - b.ComLocal).ToJ(), Collider.ToMatrix(rot), mayHoldTwin: false);
                rb.SetActivationState(true);
            }
        }
    }

    private static void SteerKinematic(Rigidbody b, RigidBody rb, Transform t, float dt)
    {
        if (t.PoseVersion == b.SyncedPoseVersion)
        {
            if (b.KinematicMoving)
            {
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                b.KinematicMoving = false;
            }

            return;
        }

        b.SyncedPoseVersion = t.PoseVersion;
        var rot = t.Rotation;
        var target = t.Position + Vector3.Transform(b.ComLocal, rot);
        var current = rb.Position.ToV();
        var move = target - current;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(rb.Orientation.ToQ()));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        b.KinematicTargetPosition = target;
        b.KinematicTargetRotation = rot;

        // Small moves become a velocity so that the body pushes what it meets; jumps are teleports.
        if (move.Length() > 50f * dt || angle > MathF.PI / 2f)
        {
            rb.Position = target.ToJ();
            rb.Orientation = rot.ToJ();
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.KinematicMoving = false;
            return;
        }

        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var spin = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
        rb.Velocity = (move / dt).ToJ();
        rb.AngularVelocity = spin.ToJ();
        b.KinematicMoving = true;
    }
}
