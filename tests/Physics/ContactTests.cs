/*
 * Checks which colliders meet and what the listeners on their objects are told. Most tests attach
 * a ContactRecorder, which logs events as "Kind:OtherName", or an InsideCounter, then move bodies
 * and compare the log with the expected sequence. The rest judge by position whether two things
 * collide, under layer rules, per-pair ignores and joints. Exact list comparisons matter here,
 * because a repeated or missing event is as wrong as a misnamed one.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The ball starts at -5 and moves at 10 m/s through a zone reaching from -1 to 1. With its
    /// radius of 0.25 it touches the zone from Z = -1.25 to 1.25, and both sides must log the
    /// passage.
    /// </summary>
    [Fact]
    public void BodyPassingThroughATriggerEntersOnceAndExitsOnce()
    {
        using var te = new TestEngine();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, -5f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactRecorder>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 10f);

        // Stopping just past the middle catches the ball while it is still inside, so an early
        // exit or a second enter would show.
        te.StepUntil(() => ball.Transform.Position.Z > 0f);
        Assert.Equal(new[] { "TriggerEnter:Ball" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, ballLog.Events);

        // Another second carries it about 10 m further, far beyond the zone.
        te.StepSeconds(1f);
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, ballLog.Events);

        // The trigger stopped nothing.
        Assert.Equal(10f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// The ways in which the last collider can stop being inside; only the first is a movement, the
    /// others take the collider away where it stands.
    /// </summary>
    public enum Removal
    {
        LeavesTheVolume,
        Destroyed,
        ColliderDisabled,
        ObjectDeactivated,
    }

    /// <summary>
    /// A trigger that counts what is inside must get its exit even when the collider vanishes
    /// rather than leaves, or its count would never return to zero.
    /// </summary>
    [Theory]
    [InlineData(Removal.LeavesTheVolume)]
    [InlineData(Removal.Destroyed)]
    [InlineData(Removal.ColliderDisabled)]
    [InlineData(Removal.ObjectDeactivated)]
    public void CountingTriggerSeesTheLastOfTwoCollidersGo(Removal how)
    {
        using var te = new TestEngine();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var counter = zone.SceneObject.AddComponent<InsideCounter>();
        var first = PhysicsScene.Box("First", new Vector3(-1f, 0f, 0f), new Vector3(0.5f));
        var second = PhysicsScene.Box("Second", new Vector3(1f, 0f, 0f), new Vector3(0.5f));
        // Kinematic boxes do not fall, so they stay in the zone until the test moves or removes
        // them.
        first.IsKinematic = true;
        second.IsKinematic = true;
        te.StepSeconds(0.1f);
        Assert.Equal(2, counter.Inside.Count);

        first.Transform.Position = new Vector3(-10f, 0f, 0f);
        te.StepSeconds(0.1f);
        Assert.Single(counter.Inside);
        // The second box is still inside, so the counter may not yet have seen an exit that leaves
        // it empty.
        Assert.Equal(0, counter.ExitsAtZero);

        switch (how)
        {
            case Removal.LeavesTheVolume:
                second.Transform.Position = new Vector3(10f, 0f, 0f);
                break;
            case Removal.Destroyed:
                EngineObject.Destroy(second.SceneObject);
                break;
            case Removal.ColliderDisabled:
                second.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.ObjectDeactivated:
                second.SceneObject.SetActive(false);
                break;
        }

        te.StepSeconds(0.1f);
        Assert.Empty(counter.Inside);
        // Exactly one exit found the zone empty, whichever way the second box went.
        Assert.Equal(1, counter.ExitsAtZero);
    }

    [Fact]
    public void CollisionEnterCarriesTheOtherColliderAndAContactOnTheSurface()
    {
        using var te = new TestEngine();
        var floor = PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0.3f, 2f, -0.2f));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(2f);

        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        var c = log.FirstEnter!;
        Assert.Same(floor, c.Collider);
        // The floor has only a collider, so the box is given no body for its partner.
        Assert.Null(c.Rigidbody);
        Assert.Same(box.GetComponent<BoxCollider>(), c.ThisCollider);
        Assert.InRange(log.FirstPoint.Y, -0.05f, 0.05f);
        // The box is centred on X = 0.3 and is 1 m wide, so its underside spans -0.2 to 0.8; the
        // range adds 0.05 on each side.
        Assert.InRange(log.FirstPoint.X, -0.25f, 0.85f);
        Assert.True(log.FirstNormal.Y > 0.99f, $"normal {log.FirstNormal} should point up, into the box");
        // The same contact is told to the floor with the normal reversed, since each listener gets
        // the normal pointing towards itself.
        Assert.True(floorLog.FirstNormal.Y < -0.99f, $"floor sees the normal {floorLog.FirstNormal}");

        // Falling 1.5 m gives about 5.4 m/s; the impact speed is read from before the step resolved it.
        Assert.InRange(log.FirstRelativeVelocity.Y, 4.5f, 6f);
        // Seen from the floor, the partner does have a body.
        Assert.Same(box, floorLog.FirstEnter!.Rigidbody);
    }

    [Fact]
    public void CollisionExitWhenBodiesSeparate()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 1f, 0f));
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(1f);
        // Thrown up at 8 m/s, the box needs about 1.6 s to come down, so after 0.3 s it is still
        // in the air and no second enter can occur.
        box.Velocity = new Vector3(0f, 8f, 0f);
        te.StepSeconds(0.3f);
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionExit:Floor" }, log.Events);
    }

    [Fact]
    public void NotificationsReachTheBodyObjectFromCollidersOnChildren()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        // The recorder sits on the root, which has no collider of its own; whatever it logs must
        // come from the wheel.
        var log = root.AddComponent<ContactRecorder>();
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        te.StepSeconds(2f);

        // The child has no Rigidbody, so its collider must be attached to the one on its parent.
        Assert.Same(body, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(1, log.Count("CollisionEnter"));

        // The compound body rests on its child's sphere: the body object stands 1 m up.
        Assert.InRange(root.Transform.Position.Y, 0.95f, 1.05f);
    }

    /// <summary>
    /// The pair 8 and 9 appears in both orders to show that the rule has no direction, and 8 with 8
    /// shows that a layer in an ignored pair still collides with itself.
    /// </summary>
    public static TheoryData<int, int, bool> LayerCases => new()
    {
        // Falling box's layer, floor's layer, whether they collide after layers 8 and 9 ignore each other.
        { 0, 9, true },
        { 8, 9, false },
        { 8, 8, true },
        { 9, 8, false },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void LayerMatrixDecidesWhatCollides(int boxLayer, int floorLayer, bool collides)
    {
        using var te = new TestEngine();
        Tetherfall.Platform.Physics.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and asked as (9, 8).
        Assert.True(Tetherfall.Platform.Physics.Physics.GetIgnoreLayerCollision(9, 8));
        PhysicsScene.Floor(layer: floorLayer);
        var box = PhysicsScene.Box("Box", new Vector3(0f, 2f, 0f), layer: boxLayer);
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(1.5f);
        // A box that meets nothing falls about 11 m in 1.5 s and ends far below zero, so the sign
        // of its height is enough to tell the cases apart.
        Assert.Equal(collides, box.Transform.Position.Y > 0f);
        Assert.Equal(collides ? 1 : 0, log.Count("CollisionEnter"));
    }

    /// <summary>
    /// The ignored pair is 8 and 0. Three boxes meet it in turn: by changing their own layer, by
    /// having the floor change under them, and by changing while switched off.
    /// </summary>
    [Fact]
    public void ChangingALayerAtRunTimeTakesEffect()
    {
        using var te = new TestEngine();
        Tetherfall.Platform.Physics.Physics.IgnoreLayerCollision(8, 0);
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        te.StepSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        box.SceneObject.Layer = 8;
        te.StepSeconds(1f);
        Assert.True(box.Transform.Position.Y < -1f, $"box on an ignored layer stayed at {box.Transform.Position.Y}");

        // The same for a static collider changing layer under a resting body.
        var crate = PhysicsScene.Box("Crate", new Vector3(3f, 0.5f, 0f));
        te.StepSeconds(2f);
        // The crate has to be asleep first, since the point is that a layer change on the floor
        // also releases a body that is no longer being simulated.
        Assert.True(crate.IsSleeping());
        SceneObject.Find("Floor")!.Layer = 8;
        crate.SceneObject.Layer = 0;
        te.StepSeconds(1f);
        Assert.True(crate.Transform.Position.Y < -1f, $"crate stayed at {crate.Transform.Position.Y}");

        // And for a body moved to another layer while switched off: it comes back on that layer.
        SceneObject.Find("Floor")!.Layer = 0;
        var chest = PhysicsScene.Box("Chest", new Vector3(-3f, 0.5f, 0f));
        te.StepSeconds(1f);
        chest.SceneObject.SetActive(false);
        // No collider is active at this moment, so the new layer has to be read when the object is
        // switched on.
        chest.SceneObject.Layer = 8;
        te.StepSeconds(0.5f);
        chest.SceneObject.SetActive(true);
        te.StepSeconds(1f);
        Assert.True(chest.Transform.Position.Y < -1f, $"chest stayed at {chest.Transform.Position.Y}");
    }

    /// <summary>
    /// Takes one pair through contact, pass-through and contact again, then destroys one partner to
    /// see the rule dropped.
    /// </summary>
    [Fact]
    public void TwoBodiesToldToPassThroughEachOtherDoSoUntilToldOtherwise()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var lower = PhysicsScene.Box("Lower", new Vector3(0f, 0.5f, 0f));
        var upper = PhysicsScene.Box("Upper", new Vector3(0f, 1.5f, 0f));
        var log = upper.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(1f);
        Assert.Contains("CollisionEnter:Lower", log.Events);

        // Told to pass through, the upper box sinks into the lower one and meets the floor.
        Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper);
        // Asked with the bodies in the other order, since the rule belongs to the pair.
        Assert.True(Tetherfall.Platform.Physics.Physics.GetIgnoreCollision(upper, lower));
        te.StepSeconds(1f);
        // Both centres at 0.5 means the boxes now occupy the same place, each carried by the floor
        // alone.
        Assert.InRange(upper.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(lower.Transform.Position.Y, 0.45f, 0.55f);

        // Colliding again, the overlap pushes them apart.
        Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper, false);
        te.StepSeconds(1f);
        // Boxes 1 m wide are clear of each other at a centre distance of about 1; 0.9 leaves a
        // small tolerance.
        Assert.True(Vector3.Distance(upper.Transform.Position, lower.Transform.Position) > 0.9f, $"still overlapping: {upper.Transform.Position} and {lower.Transform.Position}");

        // A body destroyed is forgotten by the one told to pass through it.
        Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper);
        EngineObject.Destroy(upper.SceneObject);
        te.Step();
        Assert.False(Tetherfall.Platform.Physics.Physics.GetIgnoreCollision(lower, upper));
    }

    /// <summary>
    /// Contacts begin with no listener present, so the recorder added later must still receive an
    /// enter for a contact that is already under way.
    /// </summary>
    [Fact]
    public void AListenerAddedOrRemovedWhileTouchingIsHeardFromTheNextStep()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        var other = PhysicsScene.Box("Other", new Vector3(3f, 0.5f, 0f));
        te.StepSeconds(0.5f);

        // Nothing listened while the box came to rest; a listener added now hears the contact begin.
        var log = box.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(0.05f);
        Assert.Equal(new[] { "CollisionEnter:Floor" }, log.Events);

        // Destroyed, it hears no more, and one on another object hears only its own contact.
        EngineObject.Destroy(log);
        var otherLog = other.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(0.05f);
        // Lifting the box ends its floor contact. A recorder still listening would log an exit,
        // and the one on the other box must not hear of it either.
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        te.StepSeconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter:Floor" }, log.Events);
        Assert.Equal(new[] { "CollisionEnter:Floor" }, otherLog.Events);
    }

    /// <summary>
    /// Which rules hold the pair apart from colliding: a joint between them, an explicit ignore, or
    /// both at once.
    /// </summary>
    public enum PassThrough
    {
        Joint,
        Ignore,
        JointAndIgnore,
    }

    [Theory]
    [InlineData(PassThrough.Joint)]
    [InlineData(PassThrough.Ignore)]
    [InlineData(PassThrough.JointAndIgnore)]
    public void BodiesPassThroughEachOtherWhileAnyRuleSaysSo(PassThrough rule)
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var lower = PhysicsScene.Box("Lower", new Vector3(0f, 0.5f, 0f));
        // The centres are 0.4 m apart, so the two 1 m boxes overlap by 0.6 m from the start and
        // would be pushed apart if they collided.
        var upper = PhysicsScene.Box("Upper", new Vector3(0f, 0.9f, 0f));
        var bystander = PhysicsScene.Box("Bystander", new Vector3(0f, 2.5f, 0f));
        // Stays null in the Ignore case, which later decides which rule is the last to be taken
        // away.
        Joint? joint = null;
        if (rule != PassThrough.Ignore)
        {
            // A loose ball joint: it holds the boxes together without keeping them apart.
            var ball = upper.SceneObject.AddComponent<BallJoint>();
            ball.SwingLimit = 179f;
            ball.TwistLimits = new JointLimits(-179f, 179f);
            ball.ConnectedBody = lower;
            joint = ball;
        }

        if (rule != PassThrough.Joint)
        {
            Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper);
        }

        // Overlapping, they stay as they are; the third box still lands on top of them.
        te.StepSeconds(1f);
        Assert.True(Vector3.Distance(upper.Transform.Position, lower.Transform.Position) < 0.6f);
        // On top of an upper box centred at 0.9 the third one rests at 1.9; if the upper box has
        // sunk to 0.5, at 1.5. Passing through as well would put it near 0.5.
        Assert.InRange(bystander.Transform.Position.Y, 1.3f, 2f);

        // Taking away one rule of two leaves them passing through; the last one taken, they push apart.
        if (rule == PassThrough.JointAndIgnore)
        {
            // The joint is still there, so lifting the ignore alone must change nothing.
            Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper, false);
            te.StepSeconds(0.5f);
            Assert.True(Vector3.Distance(upper.Transform.Position, lower.Transform.Position) < 0.6f);
        }

        if (joint is not null)
        {
            // In the case with both rules the ignore is already gone, so the joint is the last
            // one.
            EngineObject.Destroy(joint);
        }
        else
        {
            Tetherfall.Platform.Physics.Physics.IgnoreCollision(lower, upper, false);
        }

        te.StepSeconds(1f);
        Assert.True(Vector3.Distance(upper.Transform.Position, lower.Transform.Position) > 0.9f, $"still overlapping: {upper.Transform.Position} and {lower.Transform.Position}");
    }

    /// <summary>
    /// The joint made without collision wins while it exists. Removing the other joint therefore
    /// leaves the boxes passing through each other, and removing this one lets them collide.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OfTwoJointsOnOnePairOnlyTheOneThatKeptThemApartLetsThemCollideWhenItGoes(bool takeDownTheCollidingOne, bool collideAfter)
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var lower = PhysicsScene.Box("Lower", new Vector3(0f, 0.5f, 0f));
        var upper = PhysicsScene.Box("Upper", new Vector3(0f, 0.9f, 0f));
        var log = upper.SceneObject.AddComponent<ContactRecorder>();
        // Makes a joint with limits so wide that it hardly restricts turning, which leaves
        // EnableCollision as the only difference between the two.
        BallJoint Loose(bool enableCollision)
        {
            var ball = upper.SceneObject.AddComponent<BallJoint>();
            ball.SwingLimit = 179f;
            ball.TwistLimits = new JointLimits(-179f, 179f);
            ball.EnableCollision = enableCollision;
            ball.ConnectedBody = lower;
            return ball;
        }

        var apart = Loose(false);
        var colliding = Loose(true);
        te.StepSeconds(0.5f);
        // The boxes overlap already, so a missing enter shows that the joint allowing collision
        // does not override the one forbidding it.
        Assert.DoesNotContain("CollisionEnter:Lower", log.Events);

        EngineObject.Destroy(takeDownTheCollidingOne ? colliding : apart);
        te.StepSeconds(0.5f);
        Assert.Equal(collideAfter, log.Events.Contains("CollisionEnter:Lower"));
    }

    [Fact]
    public void IgnoredLayersDoNotTriggerEither()
    {
        using var te = new TestEngine();
        Tetherfall.Platform.Physics.Physics.IgnoreLayerCollision(3, 4);
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true, layer: 3);
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        var seen = PhysicsScene.Box("Seen", Vector3.Zero, layer: 0);
        // At X = 1 the box lies well inside the 4 m zone, so only its layer can keep it from being
        // reported.
        var unseen = PhysicsScene.Box("Unseen", new Vector3(1f, 0f, 0f), layer: 4);
        seen.IsKinematic = true;
        unseen.IsKinematic = true;
        te.StepSeconds(0.1f);
        Assert.Equal(new[] { "TriggerEnter:Seen" }, log.Events);
    }

    [Fact]
    public void NotificationsOfOneStepComeInTheOrderTheCollidersWereMade()
    {
        using var te = new TestEngine();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(10f, 2f, 2f), trigger: true);
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        var names = new[] { "C", "A", "D", "B" };
        for (var i = 0; i < names.Length; i++)
        {
            // The boxes stand at X = 4, 2, 0 and -2, all inside the 10 m zone. Neither sorting by
            // name nor by rising X would give the order of creation, so a match cannot come from
            // either.
            PhysicsScene.Box(names[i], new Vector3(4f - (i * 2f), 0f, 0f), new Vector3(0.5f)).IsKinematic = true;
        }

        te.StepSeconds(0.1f);
        Assert.Equal(new[] { "TriggerEnter:C", "TriggerEnter:A", "TriggerEnter:D", "TriggerEnter:B" }, log.Events);
    }
}
