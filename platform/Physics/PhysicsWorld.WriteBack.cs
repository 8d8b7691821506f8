using System.Numerics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

// Write-back: dynamic bodies to their transforms after a step, and transforms set by code to their bodies
// before one.
public sealed partial class PhysicsWorld
{
    // The scene change count the bodies were last put in hierarchy order at (a body coming into the world
    // or any object moving in the hierarchy moves it on).
    private long bodyOrderAt = -1;

    /// <summary>Writes dynamic bodies back to their transforms, parents before children.</summary>
    private void AfterStep()
    {
        var now = SceneChanges.Version;
        if (now != bodyOrderAt || bodyOrderStale)
        {
            bodyOrderAt = now;
            bodyOrderStale = false;
            SortByDepth();
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Body!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                if (b.KinematicMoving)
                {
                    // Keep exactly to the transform; only a visible drift is corrected.
                    var turned = MathF.Abs(Quaternion.Dot(rb.Orientation.ToQ(), b.KinematicTargetRotation));
                    if (Vector3.DistanceSquared(rb.Position.ToV(), b.KinematicTargetPosition) > 1e-6f || turned < 0.99999f)
                    {
                        rb.Position = b.KinematicTargetPosition.ToJ();
                        rb.Orientation = b.KinematicTargetRotation.ToJ();
                    }
                }

                continue;
            }

            if (!rb.IsActive && t.PoseVersion == b.SyncedPoseVersion)
            {
                continue;
            }

            var pos = rb.Position.ToV();
            var rot = rb.Orientation.ToQ();
            if (!JitterMath.IsFinite(pos) || !float.IsFinite(rot.W))
            {
                // Never let a blown-up body poison the scene: put it back where the transform is.
                Log.Warning("Physics body {0} became invalid and was reset.", b.Name);
                PushPose(b);
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }

            t.SetPositionAndRotation(pos - Vector3.Transform(b.ComLocal, rot), rot);
            b.SyncedPoseVersion = t.PoseVersion;
        }
    }

    private void SortByDepth()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var d = 0;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }

            b.Depth = d;
        }

        // Insertion sort: the order barely changes from one sort to the next.
        for (var i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].Depth > x.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = x;
        }
    }

    /// <summary>Moves bodies and static colliders whose transforms were set since the last step.</summary>
    public void SyncTransforms()
    {
        Flush();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic && b.Transform.PoseVersion != b.SyncedPoseVersion)
            {
                PushPose(b);
            }
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Transform.PoseVersion != c.StaticPoseVersion)
            {
                PushStaticPose(c);
            }
        }
    }

    /// <summary>Puts a body where its transform is (its centre of mass, not its origin, is the body's position).</summary>
    private static void PushPose(Rigidbody b)
    {
        var t = b.Transform;
        var rot = t.Rotation;
        b.Body!.Position = (t.Position + Vector3.Transform(b.ComLocal, rot)).ToJ();
        b.Body.Orientation = rot.ToJ();
        b.SyncedPoseVersion = t.PoseVersion;
    }

    private static void PushStaticPose(Collider c)
    {
        c.WorldFrame(out var pos, out var rot, out _);
        c.StaticBody!.Position = pos.ToJ();
        c.StaticBody.Orientation = rot.ToJ();
        c.StaticPoseVersion = c.Transform.PoseVersion;
    }
}
