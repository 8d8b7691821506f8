using System.Numerics;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>A queued split that throws its pieces.</summary>
public sealed class ForceSplitTaskTests
{
    private static FractureTool Block(Vector3 at)
    {
        var o = new SceneObject("Block");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Box;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().UseGravity = false;
        return o.AddComponent<FractureTool>();
    }

    [Fact]
    public void TheFallingPiecesGetThePushOrTheBlastAndAMissedSplitLeavesNoListenerBehind()
    {
        using var t = new TestEngine();
        var straight = Block(new Vector3(0, 10, 0));
        var blasted = Block(new Vector3(10, 10, 0));
        t.Step();

        new ForceSplitTask(straight.SceneObject, new[] { new Plane(Vector3.UnitX, 0f) }, new Vector3(0, 0, 4)).Run();
        var pieces = SceneObject.FindAll<FractureTool>().Where(f => Vector3.Distance(f.Transform.Position, straight.Transform.Position) < 1f).ToList();
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f));

        var blast = new ExplosionForceInfo { m_Position = new Vector3(10, 10, -2), m_Radius = 10f, m_UpwardModifier = 0f };
        new ForceSplitTask(blasted.SceneObject, new[] { new Plane(Vector3.UnitX, -10f) }, new Vector3(0, 0, 20), blast).Run();
        var thrown = SceneObject.FindAll<FractureTool>().Where(f => Vector3.Distance(f.Transform.Position, blasted.Transform.Position) < 1f).ToList();
        Assert.Equal(2, thrown.Count);
        Assert.All(thrown, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Z > 0.1f, "away from the blast behind"));

        // A plane past the block cuts nothing; a later split of the block is not pushed by the missed task.
        new ForceSplitTask(straight.SceneObject, new[] { new Plane(Vector3.UnitX, -5f) }, new Vector3(0, 50, 0)).Run();
        straight.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        straight.Split(new[] { new Plane(Vector3.UnitZ, 0f) });
        Assert.True(straight.GetComponent<Rigidbody>()!.Velocity.Y < 1f);
    }
}

/// <summary>A breakable part keeping what it carries and what hangs on it in order across a break.</summary>
public sealed class ShatterablePartTests
{
    [Fact]
    public void ABreakDropsWhatThePartCarriesAndFreesEveryPieceWithABody()
    {
        using var t = new TestEngine();
        var holder = new SceneObject("Enemy");
        var part = new SceneObject("Arm");
        part.Transform.SetParent(holder.Transform);
        part.Transform.LocalPosition = new Vector3(0, 2, 0);
        part.AddComponent<MeshFilter>().primitive = PrimitiveKind.Box;
        part.AddComponent<MeshRenderer>();
        part.AddComponent<BoxCollider>();
        part.AddComponent<Rigidbody>().IsKinematic = true;
        var carried = new SceneObject("Knife");
        carried.Transform.SetParent(part.Transform);
        var shatterable = part.AddComponent<QenShatterablePart>();
        shatterable.m_Disconnectables.Add(carried.Transform);
        t.Step();

        // Made on its first frame: the part brings its own fracture tool.
        var tool = part.GetComponent<FractureTool>()!;
        Assert.True(tool.SendPreSplitMessage && tool.SendPostSplitMessage);

        var pieces = tool.Split(new[] { new Plane(Vector3.UnitX, 0f) });
        Assert.Equal(2, pieces.Count);
        Assert.Null(carried.Transform.Parent);
        Assert.NotNull(carried.GetComponent<Rigidbody>());
        Assert.All(pieces, p => Assert.True(p.GetComponent<QenShatterablePart>()!.IsInitialized));
        Assert.All(pieces, p => Assert.Same(holder.Transform, p.GetComponent<QenShatterablePart>()!.FormerParent));

        // The copy starts a frame later: back in the part's place for a moment, then free with a body.
        t.Step(2);
        var copy = pieces.Single(p => !ReferenceEquals(p, part));
        Assert.Null(copy.Transform.Parent);
        Assert.NotNull(copy.GetComponent<Rigidbody>());

        // The part counts as freshly shattered from the break until half a second after it.
        Assert.True(shatterable.BeenShattered);
        t.StepSeconds(0.6f);
        Assert.False(shatterable.BeenShattered);
    }
}
