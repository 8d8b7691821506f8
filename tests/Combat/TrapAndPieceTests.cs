/*
 * Places gates, traps, poles, crate stacks and triggers from their templates on a fresh range and
 * checks how they react to shots, a blast, a direct call or bodies leaving. The tests step the
 * engine between placing a piece and acting on it, so that its components have started. Several
 * then hold on to a component, body or time from before the event and compare it with the state
 * afterwards, so the order of reading and stepping matters.
 */
using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>Targets and traps, poles, crate stacks and counting triggers on the combat range.</summary>
public sealed class TrapAndPieceTests
{
    /// <summary>
    /// A wrong path fails right here on the null transform, while a missing component comes back as
    /// null and fails only where the caller first uses it.
    /// </summary>
    private static T In<T>(SceneObject root, string path) where T : class => root.Transform.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void AGateTargetShotTwiceOpensItsSideOnceAndStaysGreen()
    {
        using var r = new CombatRange();
        var gate = r.Place("templates/combat/TrapGate.template.json", new Vector3(0, 0, -3));
        r.T.Step(2);
        var target = In<Sibl>(gate, "Right Target");
        var right = In<Animator>(gate, "Right Leaf");
        var left = In<Animator>(gate, "Left Leaf");
        Assert.False(right.Enabled);

        r.TapAt(target.Transform.Position);
        r.T.StepUntil(() => target._hited, 90);
        Assert.True(right.Enabled);
        // The right target must open its own leaf only, so the left animator has to stay off, now
        // and after the second strike.
        Assert.False(left.Enabled);
        Assert.Same(target._greenMat, target.GetComponent<MeshRenderer>()!.SharedMaterial);

        r.T.StepSeconds(0.6f);
        // At least 0.9 more seconds are stepped before StateTime is read again, so a leaf that
        // plays on gains more than 0.8. One restarted by the second strike would show only the
        // time since that strike.
        var openedFor = right.StateTime;
        r.T.StepSeconds(0.3f);
        r.TapAt(target.Transform.Position);
        r.T.StepSeconds(0.6f);

        // The second strike changes nothing: the leaf plays on from its first opening.
        Assert.True(right.StateTime > openedFor + 0.8f, $"state time {right.StateTime} after {openedFor}");
        Assert.False(left.Enabled);
        Assert.Same(target._greenMat, target.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ATightTrapTargetSnapsTheTrapEachTimeAndTurnsRedAgainAfterASecond()
    {
        using var r = new CombatRange();
        var trap = r.Place("templates/combat/TightTrap.template.json", new Vector3(0, 0, -2));
        r.T.Step(2);
        var target = In<Sibl>(trap, "Target");
        var look = target.GetComponent<MeshRenderer>()!;
        var jaws = trap.GetComponent<Animator>()!;
        var leftJaw = trap.Transform.Find("Left Jaw")!;

        for (var strike = 0; strike < 2; strike++)
        {
            r.TapAt(target.Transform.Position);
            var frames = 0;
            // The material is tested first, so a hit ends the loop without raising frames again: a
            // hit after 12 steps leaves 12, while no hit in 90 steps leaves 91 and fails the check
            // below.
            while (look.SharedMaterial != target._greenMat && frames++ < 90)
            {
                r.T.Step();
            }

            Assert.True(frames < 90, $"strike {strike + 1} did not reach the target");
            r.T.StepSeconds(0.1f);
            Assert.True(jaws.Enabled);
            Assert.True(jaws.IsInState("Snapping"));
            // The state name alone would not show that the clip moves anything, so the jaw's own
            // transform is checked too.
            Assert.True(leftJaw.LocalPosition.X > -1.2f, $"jaw at {leftJaw.LocalPosition.X}");

            // With the 0.1 above this makes 1.3 seconds since the hit, past the one second the
            // target stays green. It must be red again before the next strike, or the wait for
            // green would end at once.
            r.T.StepSeconds(1.2f);
            Assert.Same(target._redMat, look.SharedMaterial);
            r.T.StepSeconds(0.5f);
        }
    }

    [Fact]
    public void APoleStandsFrozenUntilABlastReachesItThenEveryPieceFalls()
    {
        using var r = new CombatRange();
        var pole = r.Place("templates/combat/Pole.template.json", new Vector3(15, 0, 10));
        var barrel = r.Place("templates/combat/Barrel.template.json", new Vector3(17, 0, 10));
        r.T.StepSeconds(0.5f);
        var pieces = pole.GetComponent<AutoPhysics>()!.rb;
        Assert.Equal(4, pieces.Count);
        Assert.All(pieces, b => Assert.True(b.IsKinematic));
        // A Vector3 is copied by value, so this keeps the piece's standing position while the body
        // itself moves on.
        var top = pieces[3].Transform.Position;

        // Hit is called directly with no rope fired, so only the blast from two units away can set
        // the pole free.
        barrel.Transform.Find("Burrel")!.GetComponent<Barrel>()!.Hit();
        r.T.StepSeconds(1f);
        Assert.All(pieces, b => Assert.False(b.IsKinematic));
        Assert.True(Vector3.Distance(top, pieces[3].Transform.Position) > 0.5f);
    }

    [Fact]
    public void ACrateStackSetLooseFreesAsManyBodiesAsItHasCrates()
    {
        using var r = new CombatRange();
        var stack = r.Place("templates/combat/CrateStack.template.json", new Vector3(-15, 0, 10));
        r.T.Step(2);
        var bodies = stack.GetComponentsInChildren<Rigidbody>();
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        // No step follows before the check, so Init has to free the bodies within the call.
        stack.GetComponent<BoxRbManager>()!.Init();
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void ATriggerHoldingTwoRaisesItsExitOnlyWhenTheSecondGoesAlsoWhenDestroyed()
    {
        using var r = new CombatRange();
        var zone = r.Place("templates/combat/SmartTrigger.template.json", new Vector3(30, 0, 10)).GetComponent<SmartTrigger>()!;
        var entered = new List<string>();
        var exited = new List<string>();
        zone.OnEnterSmart.AddListener(c => entered.Add(c.SceneObject.Name));
        zone.OnExitSmart.AddListener(c => exited.Add(c.SceneObject.Name));

        SceneObject Crate(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(30, 1, 10);
            // Without gravity the crates stay at the height they were put at, so they leave the
            // trigger only when the test moves or destroys them.
            o.AddComponent<Rigidbody>().UseGravity = false;
            o.AddComponent<BoxCollider>();
            return o;
        }

        var a = Crate("A");
        var b = Crate("B");
        r.T.Step(3);
        // Both crates enter together and either may be reported first, so the names are sorted
        // before comparing.
        Assert.Equal(new[] { "A", "B" }, entered.Order());
        Assert.Equal(2, zone.collisions);

        // Lifts A 19 units, out of the trigger, while B stays inside; the exit event must stay
        // silent because the trigger is not yet empty.
        a.Transform.Position = new Vector3(30, 20, 10);
        r.T.Step(3);
        Assert.Empty(exited);

        // B is destroyed inside the trigger and never moves out, yet it must still be counted off
        // and be the one named in the exit event.
        EngineObject.Destroy(b);
        r.T.Step(3);
        Assert.Equal(new[] { "B" }, exited);
        Assert.Equal(0, zone.collisions);
    }
}
