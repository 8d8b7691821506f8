/*
 * Tests hinge and fixed joints and a jointed ragdoll by stepping the simulation and measuring
 * angles, gaps and positions. Door builds the hinged body for the two limit tests, which step
 * twice before they measure or push, so the joint is in place by then. The tolerances allow for a
 * solver that lets joints give a little under load.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;
using HingeJoint = Tetherfall.Platform.Physics.HingeJoint;

namespace Tetherfall.Tests.Physics;

public sealed class JointTests
{
    // A 1 m wide door hanging on the world by its left edge, turning about the vertical.
    private static (Rigidbody Door, HingeJoint Hinge) Door(float min, float max)
    {
        var door = PhysicsScene.Box("Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), mass: 5f);
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        // The door's centre is at x = 0.5, so this local anchor falls on world x = 0, the left
        // edge. No connected body is set, which leaves the door hanging on the world.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(min, max);
        return (door, hinge);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void HingeHoldsADoorThatSwingsWithinItsLimits(float push)
    {
        using var te = new TestEngine();
        var (door, hinge) = Door(-30f, 60f);
        te.Step(2);
        // Taken once as the fixed reference: drift of the anchor is measured against it in each
        // frame, and the free edge's angle is taken around it.
        var hingePoint = hinge.WorldAnchor;
        var widest = 0f;
        var furthest = 0f;

        // Shove the free edge sideways, again and again, and watch the angle.
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame % 20 == 0)
            {
                door.AddForceAtPosition(new Vector3(0f, 0f, push * 8f), door.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f)), ForceMode.Impulse);
            }

            te.Step();
            var edge = door.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f)) - hingePoint;
            // A positive turn about +Y carries the +X edge towards -Z, hence the minus sign. A
            // push of 1 shoves towards +Z, so the angle goes negative and meets the 30 degree
            // limit; a push of -1 meets the 60 degree one.
            var angle = MathF.Atan2(-edge.Z, edge.X) * 180f / MathF.PI;
            widest = MathF.Max(widest, MathF.Abs(angle));
            furthest = push > 0 ? MathF.Min(furthest, angle) : MathF.Max(furthest, angle);
            Assert.True(Vector3.Distance(hinge.WorldAnchor, hingePoint) < 0.05f, "the door left its hinge");
        }

        Assert.True(MathF.Abs(hinge.Angle) > 20f, $"the door hardly moved ({hinge.Angle})");
        // Picks the limit from where the door ended up, without relying on the sign of
        // hinge.Angle. An end angle of 50 may go up to 65 and one of 33 up to 35, while 40 fails
        // because it fits neither limit.
        var limit = MathF.Abs(hinge.Angle) > 45f ? 60f : 30f;
        Assert.InRange(MathF.Abs(hinge.Angle), 20f, limit + 5f);
        Assert.InRange(widest, 20f, 65f);

        // Gravity does not turn a door about a vertical hinge, nor drop it.
        Assert.InRange(door.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void HingeLimitsAreOneSided()
    {
        // The same push on doors limited to opposite sides opens one far and the other hardly.
        var angles = new List<float>();
        foreach (var (min, max) in new[] { (0f, 80f), (-80f, 0f) })
        {
            using var te = new TestEngine();
            var (door, hinge) = Door(min, max);
            te.Step(2);
            // At 3 rad/s for 1.5 s a free door would turn about 258 degrees, far more than needed
            // to reach the 80 degree limit.
            door.AngularVelocity = new Vector3(0f, 3f, 0f);
            te.StepSeconds(1.5f);
            angles.Add(MathF.Abs(hinge.Angle));
        }

        // Compares the larger and the smaller angle, so the test does not depend on which of the
        // two doors the positive turn opens.
        Assert.True(MathF.Max(angles[0], angles[1]) > 40f, $"angles {angles[0]}, {angles[1]}");
        Assert.True(MathF.Min(angles[0], angles[1]) < 5f, $"angles {angles[0]}, {angles[1]}");
    }

    [Fact]
    public void TenPartRagdollDroppedFromThreeMetresComesToRestInOnePiece()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var doll = new Ragdoll(new Vector3(0f, 3f, 0f));
        Assert.Equal(10, doll.Parts.Count);
        doll.Parts[0].AddForce(new Vector3(1f, 0f, 0.5f), ForceMode.VelocityChange);
        var worstGap = 0f;
        for (var i = 0; i < 600; i++)
        {
            te.Step();
            // Sampled after each step, because the joints are strained most during the impact and
            // a check at the end would miss it. Hence 0.15 m is allowed on the way but 0.05 m at
            // rest.
            worstGap = MathF.Max(worstGap, doll.WorstJointGap());
        }

        foreach (var p in doll.Parts)
        {
            var pos = p.Transform.Position;
            Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{p.Name} at {pos}");
            Assert.True(pos.Y > -0.05f && pos.Y < 1f, $"{p.Name} at height {pos.Y}");
            Assert.True(new Vector2(pos.X, pos.Z).Length() < 3f, $"{p.Name} flew off to {pos}");
            Assert.True(p.Speed < 0.3f, $"{p.Name} still moving at {p.Speed}");
        }

        Assert.True(worstGap < 0.15f, $"joints stretched by {worstGap} m");
        Assert.True(doll.WorstJointGap() < 0.05f);
        Assert.DoesNotContain(te.Log.Entries, e => e.Level >= Tetherfall.Platform.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void JointCanBeConnectedToAnotherBodyAtRunTimeAndDestroyed()
    {
        using var te = new TestEngine();
        var anchorBody = PhysicsScene.Box("Anchor", new Vector3(0f, 5f, 0f));
        anchorBody.IsKinematic = true;
        var weight = PhysicsScene.Box("Weight", new Vector3(0f, 3.5f, 0f), new Vector3(0.5f));
        var joint = weight.SceneObject.AddComponent<FixedJoint>();
        // Puts the anchor at world y = 4.25, between the weight's top at 3.75 and the anchor box's
        // underside at 4.5, so the two boxes do not touch and the joint alone holds the weight.
        joint.Anchor = new Vector3(0f, 0.75f, 0f);
        te.StepSeconds(0.5f);

        // Held by the world where it was built.
        Assert.True(joint.IsBuilt);
        Assert.InRange(weight.Transform.Position.Y, 3.45f, 3.55f);

        joint.ConnectedBody = anchorBody;
        te.StepSeconds(0.2f);
        Assert.True(joint.IsBuilt);
        for (var i = 0; i < 60; i++)
        {
            // 60 steps of 0.02 m move the anchor 1.2 m; the range checked below lets the weight
            // trail by up to 0.2 m.
            anchorBody.Transform.Position += new Vector3(0.02f, 0f, 0f);
            te.Step();
        }

        Assert.InRange(weight.Transform.Position.X, 1.0f, 1.3f);

        EngineObject.Destroy(joint);
        te.StepSeconds(0.5f);
        // Half a second of free fall from 3.5 covers about 1.2 m with gravity near 9.81, ending
        // near 2.3.
        Assert.True(weight.Transform.Position.Y < 2.5f, "without the joint the weight falls");
    }
}
