/*
 * Checks how a single Rigidbody moves and responds: falling, sleeping, kinematic switching,
 * teleports, pushes, explosions, constraints, time settings and removal from the world. Each test
 * creates a TestEngine, places boxes through PhysicsScene, advances simulated time and compares
 * positions or velocities with simple mechanics. Ranges are used where the solver or the step size
 * may shift a result slightly, exact equality where nothing may move. Rendering frames and physics
 * steps differ in length, so a single frame may hold no physics step at all.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void BoxFallsAndComesToRestOnStaticFloor()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        te.StepSeconds(0.3f);
        // Free fall for 0.3 s covers about 0.44 m, so the box should be near 2.56, well under the
        // limit.
        Assert.True(box.Transform.Position.Y < 2.8f, "the box should be falling");
        te.StepSeconds(3f);
        // The centre of a 1 m box rests half a metre above the floor.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Speed < 0.05f, $"still moving at {box.Speed}");
    }

    [Fact]
    public void BodiesFallAsleepAtRestAndWakeWhenPushed()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var resting = PhysicsScene.Box("Resting", new Vector3(0f, 0.5f, 0f));
        var hanging = PhysicsScene.Box("Hanging", new Vector3(5f, 5f, 0f));
        te.Step(2);
        // Put to sleep in mid-air, this body must ignore gravity until woken, while the other one
        // has to fall asleep on its own.
        hanging.Sleep();
        te.StepSeconds(3f);
        Assert.True(resting.IsSleeping(), "a body at rest should sleep");
        Assert.True(hanging.IsSleeping());
        Assert.Equal(5f, hanging.Transform.Position.Y, 2);

        hanging.WakeUp();
        // The push alone has to wake the resting body, for WakeUp is called only on the hanging
        // one.
        resting.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        te.StepSeconds(0.5f);
        Assert.False(resting.IsSleeping());
        Assert.True(resting.Transform.Position.Z > 0.5f);
        Assert.True(hanging.Transform.Position.Y < 4f, "the woken body falls");
    }

    [Fact]
    public void KinematicToggleFreezesThenReleasesTheBody()
    {
        using var te = new TestEngine();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f));
        te.StepSeconds(0.5f);
        box.IsKinematic = true;
        // Read straight after the switch, with no step between, so the exact comparison below
        // fails on the slightest drift.
        var frozenAt = box.Transform.Position;
        te.StepSeconds(1f);
        Assert.Equal(frozenAt, box.Transform.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.IsKinematic = false;
        te.StepSeconds(0.5f);
        // Half a second of fall from rest covers about 1.2 m, more than twice what is asked.
        Assert.True(box.Transform.Position.Y < frozenAt.Y - 0.5f, "released body should fall again");
    }

    [Fact]
    public void BodyReleasedFromKinematicStartsWhereItsTransformWasLastPut()
    {
        using var te = new TestEngine();
        var limb = PhysicsScene.Box("Limb", new Vector3(0f, 5f, 0f));
        limb.IsKinematic = true;
        te.StepSeconds(0.2f);

        // An animation moves the limb in the frame it goes limp.
        limb.Transform.Position = new Vector3(3f, 5f, 0f);
        // The release comes before any step has carried the new position to the body. Starting
        // from the body's old place would leave it near X = 0.
        limb.IsKinematic = false;
        te.Step(2);
        Assert.InRange(limb.Transform.Position.X, 2.99f, 3.01f);
        // Two frames hold at most two physics steps, so the fall is only about a centimetre.
        Assert.InRange(limb.Transform.Position.Y, 4.9f, 5f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f));
        te.StepSeconds(0.5f);
        for (var i = 0; i < 90; i++)
        {
            // Ninety moves of 0.04 m carry the pusher 3.6 m, from -2 to 1.6. At 60 frames a second
            // that is 2.4 m/s.
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            te.Step();
        }

        Assert.InRange(pusher.Transform.Position.X, 1.59f, 1.61f);
        // Two 1 m boxes that touch have centres 1 m apart; 0.8 allows for some overlap while
        // pushing.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.8f, $"crate at {crate.Transform.Position.X} was not pushed ahead");
    }

    [Fact]
    public void SettingTheTransformOfADynamicBodyTeleportsIt()
    {
        using var te = new TestEngine();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f));
        te.StepSeconds(0.5f);
        // After 0.5 s this is about -4.9 m/s. Gravity can only make it more negative, so a
        // velocity reset to zero by the teleport would fail the last check.
        var falling = box.Velocity.Y;
        box.Transform.Position = new Vector3(5f, 20f, 0f);
        te.Step();
        Assert.InRange(box.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(box.Transform.Position.Y, 19.8f, 20f);
        Assert.True(box.Velocity.Y <= falling, "a teleport keeps the body's velocity");
    }

    /// <summary>
    /// Impulse and Force divide by mass, VelocityChange and Acceleration do not; Force and
    /// Acceleration also act only for one 0.02 s step. For the 4 kg body, Force gives 4 / 4 * 0.02
    /// = 0.02 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float, float> PushCases => new()
    {
        // Mode, velocity gained by the 1 kg body, by the 4 kg body, for a push of 4 along X.
        { ForceMode.Impulse, 4f, 1f },
        { ForceMode.VelocityChange, 4f, 4f },
        { ForceMode.Force, 4f * 0.02f, 1f * 0.02f },
        { ForceMode.Acceleration, 4f * 0.02f, 4f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(PushCases))]
    public void PushesDependOnModeAndMass(ForceMode mode, float lightGain, float heavyGain)
    {
        using var te = new TestEngine();
        var light = PhysicsScene.Box("Light", new Vector3(0f, 0f, 0f), mass: 1f);
        var heavy = PhysicsScene.Box("Heavy", new Vector3(5f, 0f, 0f), mass: 4f);
        light.UseGravity = false;
        heavy.UseGravity = false;
        te.Step();
        light.AddForce(new Vector3(4f, 0f, 0f), mode);
        heavy.AddForce(new Vector3(4f, 0f, 0f), mode);

        // One frame at 1/60 s holds at most one 0.02 s physics step; run until exactly one happened.
        var world = PhysicsWorld.For(te.Engine);
        // Counted after the pushes are queued, so the wait below ends with the first step that can
        // apply them.
        var steps = world.StepCount;
        te.StepUntil(() => world.StepCount > steps);
        Assert.Equal(lightGain, light.Velocity.X, 3);
        Assert.Equal(heavyGain, heavy.Velocity.X, 3);
    }

    /// <summary>
    /// The distances from the centre are 1.5, 3 and 8 against a radius of 5, so two bodies are
    /// thrown, the nearer one harder, and the third must keep a velocity of exactly zero.
    /// </summary>
    [Fact]
    public void ExplosionThrowsNearBodiesAwayAndUpwardAndLeavesFarOnesAlone()
    {
        using var te = new TestEngine();
        var near = PhysicsScene.Box("Near", new Vector3(1.5f, 0f, 0f));
        var mid = PhysicsScene.Box("Mid", new Vector3(0f, 0f, -3f));
        var far = PhysicsScene.Box("Far", new Vector3(8f, 0f, 0f));
        foreach (var b in new[] { near, mid, far })
        {
            b.UseGravity = false;
        }

        te.Step();
        foreach (var b in new[] { near, mid, far })
        {
            b.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
        }

        // No step follows the push, so an impulse has to show in Velocity at once.
        Assert.True(near.Velocity.X > 1f && near.Velocity.Y > 0.1f, $"near: {near.Velocity}");
        Assert.True(mid.Velocity.Z < -1f && mid.Velocity.Y > 0.1f, $"mid: {mid.Velocity}");
        Assert.True(near.Speed > mid.Speed, "the nearer body is thrown harder");
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void FrozenAxesStayPutUntilTheConstraintsAreCleared()
    {
        using var te = new TestEngine();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 5f, 0f));
        box.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        box.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        // Unfrozen, a spin of 5 rad/s would turn the box about 2.5 rad in the half second.
        box.AddTorque(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        te.StepSeconds(0.5f);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 0.5f);
        // The dot product is the cosine of half the turn, so 0.9999 allows less than two degrees.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.9999f);

        box.Constraints = RigidbodyConstraints.None;
        te.StepSeconds(0.5f);
        Assert.True(box.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void SlowMotionStepAndTimeScaleZero()
    {
        using var te = new TestEngine();
        var normal = PhysicsScene.Box("Normal", new Vector3(0f, 100f, 0f));
        te.StepSeconds(1f);
        var normalDrop = 100f - normal.Transform.Position.Y;

        using var slow = new TestEngine();
        // Made after the second engine, so the box belongs to that one; the first box is measured
        // before the engine changes.
        var box = PhysicsScene.Box("Slow", new Vector3(0f, 100f, 0f));
        // A frame of 1/60 s now needs five or six physics steps instead of at most one.
        slow.Engine.Time.FixedDeltaTime = 0.003f;
        slow.StepSeconds(1f);
        var slowDrop = 100f - box.Transform.Position.Y;

        // Free fall over one second is g/2 whatever the step.
        Assert.InRange(normalDrop, 4.6f, 5.2f);
        Assert.InRange(slowDrop, 4.6f, 5.2f);

        slow.Engine.Time.TimeScale = 0f;
        var held = box.Transform.Position;
        slow.StepSeconds(1f);
        Assert.Equal(held, box.Transform.Position);
    }

    [Fact]
    public void DeactivatingAndDestroyingTakeBodiesOutOfTheWorld()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        te.Step();
        var world = PhysicsWorld.For(te.Engine);
        // The floor is a collider without a body, hence one body but two colliders.
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(2, world.ColliderCount);

        box.SceneObject.SetActive(false);
        // Flush brings the counts and queries up to date without advancing the simulation, so the
        // box has not moved when it is switched on again.
        world.Flush();
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(1, world.ColliderCount);
        // The ray may still hit the floor; only a hit on the box fails.
        Assert.False(Tetherfall.Platform.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit) && hit.Collider!.Name == "Box");

        box.SceneObject.SetActive(true);
        world.Flush();
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(2, world.ColliderCount);

        EngineObject.Destroy(box.SceneObject);
        // Destruction is seen after a step, unlike deactivation, which needed only a Flush.
        te.Step();
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(1, world.ColliderCount);
    }
}
