/*
 * Drives the blade that breaks body parts by handing its Contact method a chosen collider
 * directly, so no physics overlap is needed to start a fracture. Each test builds its own
 * SwordRange, places an enemy of breakable parts, lets it run for 0.2 seconds and starts a short
 * swing before the contact. The results are read from the blade's fracture count and spent flag,
 * from the enemy and from the pieces found in the scene. A fracture slows the game, so the
 * cool-down and the release of the pieces are timed in game time and checked just before and just
 * after the moment they are due.
 */
using System.Numerics;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The blade that breaks body parts, on the sword range's enemy built of breakable parts.</summary>
public sealed class FractureTests
{
    /// <summary>
    /// The blade is found by its path in the scene, so a range has to exist before this is called.
    /// </summary>
    private static SliceOnCollision Blade(SwordRange r) => SwordRange.Get("Player/Sword Rig/Arm/Blade Root/Blade/Fracture Edge").GetComponent<SliceOnCollision>()!;

    private static Collider PartCollider(Enemy e, string part) => e.Transform.Find(part)!.SceneObject.GetComponent<BoxCollider>()!;

    private static Enemy PlaceEnemy(SwordRange r, Vector3 at)
    {
        var e = r.Place(SwordRange.ShatterEnemy, at).GetComponent<Enemy>()!;
        // Gives the newly placed parts some frames to start in before anything touches them.
        r.T.StepSeconds(0.2f);
        return e;
    }

    [Fact]
    public void AHeadShotTakesTheHeadColliderOffCutsTheHeadAndKillsTheEnemyOnce()
    {
        using var r = new SwordRange();
        var enemy = PlaceEnemy(r, new Vector3(2, 0, 4));
        var blade = Blade(r);
        var head = enemy.Transform.Find("Head/HeadCollider")!.SceneObject.GetComponent<Collider>()!;
        var shots = 0;
        blade.OnHeadshotTarget.AddListener(() => shots++);
        // A drag of 20 to the right, not released, so the swing is still under way at the contact.
        r.Drag(new Vector2(360, 500), new Vector2(380, 500), 1);

        blade.Contact(head, head.Transform.Position);
        // No step has run since the contact, so the event, the log entry, the switched-off
        // collider and the fracture all have to happen inside Contact itself.
        Assert.Equal(1, shots);
        Assert.Contains(r.T.Log.Entries, e => e.Message == "HeadShot!");
        Assert.False(head.SceneObject.ActiveSelf);
        Assert.Equal(1, blade.Fractures);
        Assert.True(blade.hasSliced);

        // Parts are told of a detachment a frame after the cut, so the death can only be read
        // after some steps.
        r.T.Step(3);
        Assert.True(enemy.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);
        // The part and its copy keep the same name, so one cut through the head leaves two parts
        // called Head.
        Assert.Equal(2, SceneObject.FindAll<SplitDistinguisher>().Count(p => p.Name == "Head"));
        // A further second gives a late second death the chance to show up in the count.
        r.T.StepSeconds(1f);
        Assert.Equal(1, r.Game.EnemyDown);
    }
}

/// <summary>The blade's cool-down and what it does to the pieces, and two contacts in one step.</summary>
public sealed class FractureBladeTests
{
    private static SliceOnCollision Blade() => SwordRange.Get("Player/Sword Rig/Arm/Blade Root/Blade/Fracture Edge").GetComponent<SliceOnCollision>()!;

    /// <summary>
    /// The caller takes ownership of the range and has to dispose it, which the tests do through
    /// the discard-like variable. The swing is left unreleased, as the contacts need it.
    /// </summary>
    private static (SwordRange R, Enemy E) Range()
    {
        var r = new SwordRange();
        var e = r.Place(SwordRange.ShatterEnemy, new Vector3(2, 0, 4)).GetComponent<Enemy>()!;
        r.T.StepSeconds(0.2f);
        r.Drag(new Vector2(360, 500), new Vector2(380, 500), 1);
        return (r, e);
    }

    private static Collider Part(Enemy e, string name) => e.Transform.Find(name)!.GetComponent<BoxCollider>()!;

    [Fact]
    public void TheBladeIsSpentForOneAndAHalfSecondsOfGameTimeAfterAFractureAndTheGameSlows()
    {
        var (r, e) = Range();
        using var _ = r;
        var blade = Blade();
        // The blade's own collider, which is off for as long as the blade is spent.
        var own = blade.GetComponent<Collider>()!;
        var arm = Part(e, "LeftArm");
        blade.Contact(arm, arm.Bounds.Center);
        Assert.True(blade.hasSliced);
        Assert.False(own.Enabled);
        Assert.Equal(0.3f, Time.TimeScale);

        var start = Time.GameTime;
        // 1.45 and 1.55 enclose the 1.5 second limit, leaving 0.05 on either side for the length
        // of a frame.
        r.T.StepUntil(() => Time.GameTime - start > 1.45f);
        Assert.True(blade.hasSliced);
        var shin = Part(e, "LeftShin");
        blade.Contact(shin, shin.Bounds.Center);
        // The refused contact must not count. The shin stays whole, so the same contact can be
        // repeated below once the blade is ready.
        Assert.Equal(1, blade.Fractures);

        r.T.StepUntil(() => Time.GameTime - start > 1.55f);
        Assert.False(blade.hasSliced);
        Assert.True(own.Enabled);
        blade.Contact(shin, shin.Bounds.Center);
        Assert.Equal(2, blade.Fractures);
    }

    [Fact]
    public void TheLastPieceStaysKinematicWhileTheOthersFallAfterATenthOfASecond()
    {
        var (r, e) = Range();
        using var _ = r;
        var blade = Blade();
        // An arm: a cut that does not kill, so the enemy's fall does not free the pieces first.
        var arm = Part(e, "LeftArm");
        blade.Contact(arm, arm.Bounds.Center);
        var pieces = blade.LastPieces.Select(p => p.GetComponent<Rigidbody>()!).ToList();
        // With fewer than two pieces, the later check on all but the last would run over an empty
        // list and pass without testing anything.
        Assert.True(pieces.Count >= 2);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));

        var start = Time.GameTime;
        // 0.08 and 0.12 enclose the tenth of a second after which the pieces are let go.
        r.T.StepUntil(() => Time.GameTime - start > 0.08f);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));

        // Each piece is held by a convex collider of the pieces' material instead of its box.
        Assert.All(blade.LastPieces, p =>
        {
            Assert.Null(p.GetComponent<BoxCollider>());
            Assert.Same(blade.m_slicePhysicsMaterial, Assert.Single(p.GetComponents<ConvexCollider>()).Material);
        });
        r.T.StepUntil(() => Time.GameTime - start > 0.12f);
        // The order of LastPieces decides who falls: of two pieces the first is freed and the
        // second stays kinematic.
        Assert.All(pieces.Take(pieces.Count - 1), p => Assert.False(p.IsKinematic));
        Assert.True(pieces[^1].IsKinematic);
    }

    [Fact]
    public void TwoContactsInOnePhysicsStepFractureOnce()
    {
        var (r, e) = Range();
        using var _ = r;
        var blade = Blade();
        var arm = Part(e, "RightArm");
        var leg = Part(e, "RightLeg");
        blade.Contact(arm, arm.Bounds.Center);
        // The first contact has already spent the blade, so this one is refused although no step
        // has run in between.
        blade.Contact(leg, leg.Bounds.Center);
        r.T.Step();
        Assert.Equal(1, blade.Fractures);
        // One part of that name means the leg is uncut, while the arm's two are its halves.
        Assert.Single(SceneObject.FindAll<SplitDistinguisher>(), p => p.Name == "RightLeg");
        Assert.Equal(2, SceneObject.FindAll<SplitDistinguisher>().Count(p => p.Name == "RightArm"));
    }
}
