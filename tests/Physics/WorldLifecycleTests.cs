/*
 * Checks that the physics world keeps up with the scene as objects are moved, reparented, given or
 * stripped of bodies, and unloaded. Each test changes the scene through transforms and components,
 * steps the engine so that the change reaches the world, and then compares rays, bounds, attached
 * bodies or world counts with what the scene now says. The last test runs one whole scene twice
 * and compares the results.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;
using PhysicsApi = Tetherfall.Platform.Physics.Physics;

namespace Tetherfall.Tests.Physics;

public sealed class WorldLifecycleTests
{
    [Fact]
    public void CollidersOnChildObjectsFollowTheirObjectAndLeaveWithIt()
    {
        using var te = new TestEngine();
        var cart = new SceneObject("Cart");
        var body = cart.AddComponent<Rigidbody>();
        // A kinematic body does not fall, so the rays can be aimed at fixed places.
        body.IsKinematic = true;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(cart.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var armCollider = arm.AddComponent<BoxCollider>();
        te.StepSeconds(0.1f);
        // The collider is on a child without a body of its own and so belongs to the nearest body
        // above it, the cart's.
        Assert.Same(body, armCollider.AttachedRigidbody);
        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(armCollider, hit.Collider);

        // Code swings the arm to the other side of the body.
        arm.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        te.StepSeconds(0.1f);
        // The old place must be empty as well: a stale copy of the shape at x = 2 would still be
        // hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(armCollider, hit.Collider);

        // Taken off the cart, the arm's collider stands on its own.
        arm.Transform.SetParent(null, true);
        // The world position was kept on leaving the cart, so the ray at x = -2 still applies;
        // only the link to the body has to go.
        te.StepSeconds(0.1f);
        Assert.Null(armCollider.AttachedRigidbody);
        Assert.True(PhysicsApi.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(armCollider, hit.Collider);
    }

    [Fact]
    public void ABodyMovedUnderAnotherDuringPlayIsWrittenBackAfterItsParent()
    {
        using var te = new TestEngine();
        // Far enough down that nothing lands: the test lasts 0.3 seconds, in which the parent
        // falls a little over 3 units.
        PhysicsScene.Floor(-50f);

        // Made first, the future child comes first in the world; the parent falls faster.
        var child = PhysicsScene.Box("Child", new Vector3(3f, 0f, 0f));
        var parent = PhysicsScene.Box("Parent", Vector3.Zero);
        // Without gravity the child's body hangs still while the parent's falls, so the two
        // motions cannot be mistaken for each other.
        child.UseGravity = false;
        parent.Velocity = new Vector3(0f, -10f, 0f);
        te.StepSeconds(0.1f);

        // The world pose is kept, so the body does not jump. From here on, moving the parent's
        // transform also carries the child's along.
        child.Transform.SetParent(parent.Transform, true);
        for (var i = 0; i < 10; i++)
        {
            te.StepSeconds(0.02f);
            // A uniform box has its centre of mass at its object's origin, so the two points
            // should agree. Were the child written before its parent, the parent's later move
            // would drag it off by about 10 * 0.02 = 0.2 in a step, far over the tolerance.
            var gap = Vector3.Distance(child.Transform.Position, child.WorldCenterOfMass);
            Assert.True(gap < 1e-4f, $"the child's object stands {gap} from its body");
        }
    }

    [Fact]
    public void AColliderTurnedOnAChildObjectIsBoundedWhereItStands()
    {
        using var te = new TestEngine();
        var cart = new SceneObject("Cart");
        // The parent's turn about Y and the arm's about Z combine, so bounds that left out either
        // rotation would not match.
        cart.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var body = cart.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(cart.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var armCollider = arm.AddComponent<BoxCollider>();
        // Long and thin, so that a wrong rotation changes the bounds clearly; a cube would hide
        // more of the error.
        armCollider.Size = new Vector3(2f, 0.2f, 0.2f);
        te.StepSeconds(0.1f);
        AssertBoundsAroundCorners(armCollider);

        // Code turns the arm the other way: its shape follows, and so does its box.
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        te.StepSeconds(0.1f);
        AssertBoundsAroundCorners(armCollider);
    }

    /// <summary>
    /// Works out the expected world box independently, by sending the collider's eight corners
    /// through its transform and taking the extremes. The corners are laid around the object's
    /// origin.
    /// </summary>
    private static void AssertBoundsAroundCorners(BoxCollider c)
    {
        // Starts inside out, so the first corner replaces both values. float.MinValue is the most
        // negative float, not the smallest positive one.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on X, Y and Z. For i = 5 that is (0.5, -0.5,
            // 0.5), which for a size of (2, 0.2, 0.2) gives the corner (1, -0.1, 0.1).
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * c.Size;
            var corner = c.Transform.TransformPoint(local);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }

        var bounds = c.Bounds;
        Assert.True(Vector3.Distance(min, bounds.Min) < 1e-3f && Vector3.Distance(max, bounds.Max) < 1e-3f, $"bounds {bounds.Min}..{bounds.Max}, corners {min}..{max}");
    }

    [Fact]
    public void AddingABodyAboveStaticCollidersTakesThemIn()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var piece = PhysicsScene.StaticBox("Piece", new Vector3(0f, 3f, 0f), Vector3.One);
        te.StepSeconds(0.1f);
        Assert.Null(piece.AttachedRigidbody);

        // The way a fracture frees a piece: a body is added to an object that already has a collider.
        var body = piece.SceneObject.AddComponent<Rigidbody>();
        // Checked before any step: the collider must belong to the new body as soon as the
        // component is added.
        Assert.Same(body, piece.AttachedRigidbody);
        te.StepSeconds(2f);
        // A unit box resting on the floor has its centre at half its height, 0.5, with a little
        // room for settling.
        Assert.InRange(piece.Transform.Position.Y, 0.45f, 0.55f);

        // Without its body the collider is static again, where the body left it.
        EngineObject.Destroy(body);
        // The removal is checked only after a step has run.
        te.Step();
        Assert.Null(piece.AttachedRigidbody);
        Assert.Equal(0, PhysicsWorld.For(te.Engine).BodyCount);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(piece, hit.Collider);
        // The box's top is at about 1, so the ray from 5 travels 4. Had the collider gone back to
        // its first place at y = 3, the distance would be 1.5.
        Assert.Equal(4f, hit.Distance, 1);
    }

    [Fact]
    public void UnloadingASceneEmptiesTheWorld()
    {
        using var te = new TestEngine();
        te.Engine.Scenes.SetBuildList(new[]
        {
            new BuildEntry("Arena", "", _ =>
            {
                PhysicsScene.Floor();
                new Ragdoll(new Vector3(0f, 2f, 0f));
            }),
            new BuildEntry("Empty", "", _ => { }),
        });
        te.Engine.Scenes.LoadSceneImmediate("Arena");
        te.StepSeconds(0.5f);
        var world = PhysicsWorld.For(te.Engine);
        Assert.Equal(10, world.BodyCount);
        // The ragdoll's ten colliders and the floor's, which has no body and so is missing from
        // the body count.
        Assert.Equal(11, world.ColliderCount);

        te.Engine.Scenes.LoadSceneImmediate("Empty");
        te.StepSeconds(0.1f);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        // Pairs are counted apart from bodies and colliders, so an entry left over from the old
        // scene would show up here.
        Assert.Equal(0, world.PairCount);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void SameSceneAndInputsGiveTheSameResult()
    {
        // Builds the whole scene in an engine of its own, disposed before the next run begins, so
        // nothing should carry over but state that outlives an engine.
        static Vector3[] Run()
        {
            using var te = new TestEngine();
            PhysicsScene.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
            {
                // Each box starts 1.1 above the one before, so the unit boxes do not overlap at
                // first. The sideways shifts make them land off centre: box 4 is at (0.7, 5.4, 0).
                bodies.Add(PhysicsScene.Box("Box" + i, new Vector3((i % 3) * 0.7f, 1f + (i * 1.1f), (i % 2) * 0.3f)));
            }

            var doll = new Ragdoll(new Vector3(1f, 4f, 2f));
            bodies.AddRange(doll.Parts);
            doll.Parts[0].AddExplosionForce(20f, new Vector3(1f, 3f, 1.5f), 4f, 0.5f, ForceMode.Impulse);
            te.StepSeconds(3f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Compares 22 positions exactly, with no tolerance, so even a difference in the last digit
        // of one coordinate fails.
        Assert.Equal(Run(), Run());
    }
}
