using System.Numerics;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>Fractures of the enemy built of breakable parts: who holds what afterwards, and how the enemy takes it.</summary>
public sealed class SplitPiecesTests
{
    private static (SwordRange R, Enemy E) Range()
    {
        var r = new SwordRange();
        var e = r.Place(SwordRange.ShatterEnemy, new Vector3(2, 0, 4), yaw: 0f).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.2f);
        return (r, e);
    }

    private static SplitDistinguisher Part(Enemy e, string name) => e.Transform.Find(name)!.GetComponent<SplitDistinguisher>()!;

    /// <summary>Splits a part along a plane through its middle with the given normal.</summary>
    private static IReadOnlyList<SceneObject> Cut(SplitDistinguisher part, Vector3 normal)
    {
        var at = part.Transform.Position;
        return part.GetComponent<FractureTool>()!.Split(new[] { new Plane(normal, -Vector3.Dot(normal, at)) });
    }

    private static bool LooksDead(SceneObject piece, Enemy e) => piece.GetComponent<MeshRenderer>()!.materials.All(m => ReferenceEquals(m, e.m_DeadMaterial));

    [Fact]
    public void ACutTorsoGivesEachLimbToTheNearestPieceTheHeadOnATieToTheFirstAndTellsThemAFrameLater()
    {
        var (r, e) = Range();
        using var _ = r;
        var torso = Part(e, "Body");
        var told = new List<(string Part, SplitTransform? Parent, bool Cut)>();
        foreach (var p in e.GetComponentsInChildren<SplitDistinguisher>())
        {
            var name = p.Name;
            p.OnDetach += (parent, cut, _, _) => told.Add((name, parent, cut));
        }

        // Straight down the middle: the left limbs on one side, the right ones on the other, the head on the cut.
        var pieces = Cut(torso, Vector3.UnitX);
        Assert.Equal(2, pieces.Count);
        var holders = pieces.Select(p => p.GetComponent<SplitDistinguisher>()!).ToList();
        foreach (var copy in holders.Where(h => !ReferenceEquals(h, torso)))
        {
            copy.OnDetach += (parent, cut, _, _) => told.Add(("Body", parent, cut));
        }

        var left = holders.Single(h => h.Children.Any(c => c!.Name == "LeftArm"));
        var right = holders.Single(h => h.Children.Any(c => c!.Name == "RightArm"));
        Assert.NotSame(left, right);
        Assert.Equal(new[] { "LeftArm", "LeftLeg" }, left.Children.Where(c => c!.Name != "Head").Select(c => c!.Name));
        Assert.Equal(new[] { "RightArm", "RightLeg" }, right.Children.Where(c => c!.Name != "Head").Select(c => c!.Name));
        Assert.Contains(holders[0].Children, c => c!.Name == "Head");
        Assert.Empty(told);

        r.T.Step();
        Assert.Equal(2, told.Count(t => t is { Part: "Body", Cut: true }));
        Assert.All(told.Where(t => t.Part != "Body"), t => Assert.False(t.Cut));
        foreach (var holder in holders)
        {
            Assert.All(holder.Children, c => Assert.Same(holder, c!.Parent));
        }

        // The grandchildren learn their holder too: a forearm still hangs on its arm.
        Assert.Contains(told, t => t.Part == "LeftForearm" && t.Parent!.Name == "LeftArm");

        // Neither piece has a holder above it, so both are loose; the torso was a deadly cut.
        Assert.All(holders, h => Assert.True(h.IsDetached));
        r.T.Step();
        Assert.True(e.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void OneThighCutLeavesTheEnemyStandingAndTheSecondKillsHimWithTheSliceEffectsOnlyThen()
    {
        var (r, e) = Range();
        using var _ = r;
        var rightPieces = Cut(Part(e, "RightLeg"), Vector3.UnitY);
        r.T.Step(2);
        Assert.True(e.IsRightLegSliced);
        Assert.False(e.IsDead);
        Assert.DoesNotContain(rightPieces, p => LooksDead(p, e));

        var leftPieces = Cut(Part(e, "LeftLeg"), Vector3.UnitY);
        r.T.Step(2);
        Assert.True(e.IsLeftLegSliced);
        Assert.True(e.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);

        // Only the loose piece of the second cut shows it: the piece still on its holder is not loose.
        var loose = leftPieces.Where(p => p.GetComponent<SplitTransform>()!.IsDetached).ToList();
        Assert.NotEmpty(loose);
        Assert.All(loose, p => Assert.True(LooksDead(p, e)));
        Assert.DoesNotContain(rightPieces, p => LooksDead(p, e));
    }

    [Fact]
    public void AnEnemyWhoFallsAfterACutIsFinishedButAnUncutOneOnlyFalls()
    {
        var (r, e) = Range();
        using var _ = r;
        var other = r.Place(SwordRange.ShatterEnemy, new Vector3(-2, 0, 4), yaw: 0f).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.2f);
        Cut(Part(e, "LeftArm"), Vector3.UnitY);
        r.T.Step(2);
        Assert.False(e.IsDead);

        e.KnockDown();
        other.KnockDown();
        Assert.True(e.IsDead);
        Assert.False(other.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void CuttingAnArmOfADeadEnemyShowsNothingAndCountsNothing()
    {
        var (r, e) = Range();
        using var _ = r;
        e.Die(true);
        r.T.Step();
        var pieces = Cut(Part(e, "RightArm"), Vector3.UnitY);
        r.T.Step(2);
        Assert.Equal(2, pieces.Count);
        Assert.DoesNotContain(pieces, p => LooksDead(p, e));
        Assert.Equal(1, r.Game.EnemyDown);
    }
}
