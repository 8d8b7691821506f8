/*
 * Exercises bodies that leave the simulation and return, and checks what the physics library still
 * holds for them. The tests let the scene settle, switch an object off, change or destroy it, then
 * step again and compare positions, contact events or the number of library bodies. Two tests look
 * beneath the engine through PhysicsWorld.Library, because a body that is switched off stays there
 * until its object is destroyed.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Physics;

/// <summary>
/// A body switched off and on again (a pooled object) takes up its old library body and shapes: it must
/// then behave as a fresh one, with whatever was changed while it was off.
/// </summary>
public sealed class BodyReuseTests
{
    [Fact]
    public void BodySwitchedOffAndOnAgainFallsLikeAFreshOne()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var pooled = PhysicsScene.Box("Pooled", new Vector3(-5f, 0.5f, 0f));
        te.StepSeconds(0.5f);

        // Put back in the pool, then taken out at the same height as a box made now, well apart from it.
        pooled.SceneObject.SetActive(false);
        te.Step();
        // The move happens while the box is off, so the height of 4 must be picked up on
        // activation rather than the resting place it was parked at.
        pooled.Transform.SetPositionAndRotation(new Vector3(-5f, 4f, 0f), Quaternion.Identity);
        pooled.SceneObject.SetActive(true);
        var fresh = PhysicsScene.Box("Fresh", new Vector3(5f, 4f, 0f));

        te.StepSeconds(0.4f);
        // Free fall for 0.4 s covers about 0.8 m, which puts the box near 3.2; a body that came
        // back asleep or stuck would still be at 4.
        Assert.True(pooled.Transform.Position.Y < 3.5f, $"the pooled box should be falling, it is at {pooled.Transform.Position.Y}");
        Assert.Equal(fresh.Transform.Position.Y, pooled.Transform.Position.Y, 3);
        te.StepSeconds(3f);
        Assert.InRange(pooled.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(fresh.Transform.Position.Y, pooled.Transform.Position.Y, 2);
    }

    [Fact]
    public void DestroyingASwitchedOffBodyLeavesNothingInTheLibraryWorld()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var pooled = PhysicsScene.Box("Pooled", new Vector3(0f, 3f, 0f));
        te.Step();
        var library = PhysicsWorld.For(te.Engine).Library;
        // Counts only library bodies tagged with a Rigidbody, which leaves out the static floor.
        int Kept() => library.RigidBodies.Count(r => r.Tag is Rigidbody);
        var live = Kept();
        pooled.SceneObject.SetActive(false);
        te.Step();
        var parked = Kept();
        EngineObject.Destroy(pooled.SceneObject);
        te.Step();
        // The middle 1 shows that switching off parks the body rather than removing it. The last
        // count is taken here, after the destruction has been stepped.
        Assert.Equal((1, 1, 0), (live, parked, Kept()));
    }

    /// <summary>
    /// Covers both fates of a prepared tree: used and then destroyed, or destroyed without ever
    /// being active.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APreparedTreeWorksWhenSwitchedOnAndLeavesNothingWhenDestroyedUnused(bool switchedOn)
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        // Never switched on before: its components have not even been created.
        var broken = new SceneObject("Broken");
        broken.SetActive(false);
        var pieceObject = new SceneObject("Piece");
        pieceObject.Transform.SetParent(broken.Transform, false);
        pieceObject.Transform.Position = new Vector3(0f, 3f, 0f);
        pieceObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var piece = pieceObject.AddComponent<Rigidbody>();
        Tetherfall.Platform.Physics.Physics.Prepare(broken);
        te.Step();
        var library = PhysicsWorld.For(te.Engine).Library;
        int Kept() => library.RigidBodies.Count(r => r.Tag is Rigidbody);
        // The tree is still inactive, so this one body can only come from Prepare.
        Assert.Equal(1, Kept());

        if (switchedOn)
        {
            broken.SetActive(true);
            te.StepSeconds(3f);
            // The collider is 2 m tall, so its centre rests 1 m above the floor.
            Assert.InRange(piece.Transform.Position.Y, 0.95f, 1.05f);
            Assert.True(Tetherfall.Platform.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit) && hit.Collider!.Name == "Piece");
        }

        EngineObject.Destroy(broken);
        // Whether or not the tree was used, no library body of its may remain after the
        // destruction.
        te.Step(2);
        Assert.Equal(0, Kept());
    }

    /// <summary>
    /// The resting height is half the enlarged side, 3 / 2 = 1.5, for a new size as for a new
    /// scale. The negative value is no height; it marks the case that must fall through.
    /// </summary>
    [Theory]
    [InlineData("size", 1.5f)]
    [InlineData("scale", 1.5f)]
    [InlineData("trigger", -1f)]
    public void ChangesMadeWhileSwitchedOffAreTakenUp(string change, float restingHeight)
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        te.StepSeconds(0.5f);

        box.SceneObject.SetActive(false);
        te.Step();
        var collider = box.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "size":
                collider.Size = new Vector3(3f, 3f, 3f);
                break;
            case "scale":
                box.Transform.LocalScale = new Vector3(3f, 3f, 3f);
                break;
            default:
                collider.IsTrigger = true;
                break;
        }

        // From 4 m, even the 3 m cube starts clear of the floor, with its underside at 2.5.
        box.Transform.Position = new Vector3(0f, 4f, 0f);
        box.SceneObject.SetActive(true);
        te.StepSeconds(3f);
        if (restingHeight > 0f)
        {
            Assert.InRange(box.Transform.Position.Y, restingHeight - 0.05f, restingHeight + 0.05f);
        }
        else
        {
            // A trigger stops nothing: the box falls through the floor.
            Assert.True(box.Transform.Position.Y < -5f, $"the trigger box should fall through, it is at {box.Transform.Position.Y}");
        }
    }

    /// <summary>
    /// Guards against a contact record that still carries the floor after the box has moved on to
    /// the ledge.
    /// </summary>
    [Fact]
    public void ContactRecordOfAPartedPairNamesTheNewPartner()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        PhysicsScene.StaticBox("Ledge", new Vector3(10f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var box = PhysicsScene.Box("Box", new Vector3(0f, 1f, 0f));
        var recorder = box.SceneObject.AddComponent<ContactRecorder>();
        te.StepSeconds(1f);
        Assert.Equal("CollisionEnter:Floor", recorder.Events[0]);

        // Lifted away (the floor pair parts), then dropped on the ledge: the record from before may be reused.
        box.Transform.Position = new Vector3(10f, 3f, 0f);
        // A teleport keeps a body's velocity, so it is cleared to make the drop start from rest.
        box.Velocity = Vector3.Zero;
        te.StepSeconds(1.5f);
        var enters = recorder.Events.Where(e => e.StartsWith("CollisionEnter", StringComparison.Ordinal)).ToList();
        Assert.Contains("CollisionExit:Floor", recorder.Events);
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionEnter:Ledge" }, enters);
        // The name alone could be right while the collider is stale, so the collider recorded at
        // the same index is compared by identity.
        Assert.Same(recorder.Others[recorder.Events.IndexOf("CollisionEnter:Ledge")], SceneObject.Find("Ledge")!.GetComponent<Collider>());
    }
}
