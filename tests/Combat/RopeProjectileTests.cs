/*
 * Fires the rope gun on a simulated range and checks the projectiles it takes from its pool:
 * flight, drawn line, material, reuse, and what a hit does to a barrel and an enemy. Each test
 * builds its own CombatRange, shoots with Tap, TapAt or a raw press, and then advances the engine
 * itself. The timed checks depend on the sum of the steps since the shot, so a step added in the
 * middle shifts the checks after it.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>Rope projectiles from the pool: flight, look, lifetime and reuse.</summary>
public sealed class RopeProjectileTests
{
    // High on the screen: the rope flies over everything on the range.
    private static readonly Vector2 Sky = new(360, 1200);

    [Fact]
    public void ARopeThatHitsNothingFliesTowardThePointerAndReturnsToThePoolAfterTwoSeconds()
    {
        using var r = new CombatRange();
        // The expected aim point is taken at the gun's own CameraClickDepth. The heading is
        // measured from the muzzle and not from the camera, so a point at another depth on the
        // same ray would give another direction.
        var target = r.Camera.ScreenToWorldPoint(new Vector3(Sky, RopeGun.CameraClickDepth));
        r.Tap(Sky);
        var rope = r.ActiveRopes().Single();
        var muzzle = r.Gun.recoilGun!.FirePoint!.Position;

        r.T.StepSeconds(0.5f);
        var body = rope.GetComponent<Rigidbody>()!;
        var heading = Vector3.Normalize(body.Velocity);
        // A dot product above 0.99 between two unit vectors allows about 8 degrees between flight
        // and aim.
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(target - muzzle)) > 0.99f, $"flies along {heading}");

        // It speeds up steadily from rest: about speed x time after half a second.
        Assert.InRange(body.Speed, rope.speed * 0.45f, rope.speed * 0.55f);

        // 0.5 + 1.4 = 1.9 seconds have now been stepped since the tap, so the rope must still be
        // out; the next 0.15 makes 2.05 and crosses the two-second lifetime.
        r.T.StepSeconds(1.4f);
        Assert.True(rope.SceneObject.ActiveSelf);
        r.T.StepSeconds(0.15f);
        Assert.False(rope.SceneObject.ActiveSelf);
        Assert.Empty(r.ActiveRopes());
    }

    [Fact]
    public void ARopeTakenAgainFromThePoolStartsFromRestAtTheMuzzle()
    {
        using var r = new CombatRange();
        r.Tap(Sky);
        var first = r.ActiveRopes().Single();
        r.T.StepSeconds(0.2f);
        // Kept as the yardstick for the second flight, which is measured after the same 0.2
        // seconds.
        var speedAfterAFifth = first.GetComponent<Rigidbody>()!.Speed;
        r.T.StepSeconds(1.9f);
        Assert.False(first.SceneObject.ActiveSelf);

        // The pool hands out its first free rope: the same object again.
        r.T.Engine.Input.Press(Sky);
        // Press and release are done by hand with the checks in between, so the rope is seen in
        // the frame it leaves the pool. Its velocity must be exactly zero there, which fails if
        // any speed survives from the last flight.
        r.T.Step();
        var again = r.ActiveRopes().Single();
        Assert.Same(first, again);
        var body = again.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(Vector3.Distance(r.Gun.recoilGun!.FirePoint!.Position, again.Transform.Position) < 1e-3f);

        // Nothing of the last flight shows: the hook starts hidden at the muzzle, next to the camera.
        Assert.All(again.GetComponent<RopeLine>()!.hookRenderers, h => Assert.False(h.Enabled));

        // Timed as the first flight was (the physics steps may fall one either way of the frames).
        r.T.Engine.Input.Release();
        r.T.Step();
        r.T.StepSeconds(0.2f);
        // Speed grows as rope speed x time, so one physics step more or less changes it by speed x
        // FixedDeltaTime. The extra 0.01 takes up rounding.
        var oneStep = again.speed * Time.FixedDeltaTime;
        Assert.InRange(body.Speed, speedAfterAFifth - oneStep - 0.01f, speedAfterAFifth + oneStep + 0.01f);
    }

    [Fact]
    public void ARopeInFlightIsAThinLineBackToTheMuzzleAndItsHookShowsOnlyAwayFromTheCamera()
    {
        using var r = new CombatRange();
        r.Tap(Sky);
        var rope = r.ActiveRopes().Single();
        var look = rope.GetComponent<RopeLine>()!;
        var line = look.line!;
        var muzzle = r.Gun.recoilGun!.FirePoint!;
        var seen = new List<(float Distance, bool HookShown)>();
        // Forty frames at 60 a second are about 0.67 seconds, inside the two-second lifetime, so
        // the same rope stays out for the whole loop.
        for (var i = 0; i < 40; i++)
        {
            r.T.Step();
            var hook = look.end!.Position;
            var distance = Vector3.Distance(r.Camera.Transform.Position, hook);
            // Recorded before the check on the line, so frames in which the line is hidden still
            // count for the hook rule.
            seen.Add((distance, look.hookRenderers.All(h => h.Enabled)));
            if (!line.SceneObject.ActiveSelf)
            {
                continue;
            }

            // The line runs from the muzzle to the hook, and stays thin.
            var half = line.Forward * (line.LocalScale.Z * 0.5f);
            Assert.True(Vector3.Distance(line.Position - half, muzzle.Position) < 0.05f, $"frame {i}: the line starts away from the muzzle");
            Assert.True(Vector3.Distance(line.Position + half, hook) < 0.05f, $"frame {i}: the line ends away from the hook");
            Assert.True(line.LocalScale.X <= 0.05f && line.LocalScale.Y <= 0.05f);
        }

        // The equality works both ways: hidden nearer than nearRange, shown from nearRange on. The
        // two checks after it make sure the flight crossed that range, since otherwise only one
        // half of the rule would have been tried.
        Assert.All(seen, s => Assert.Equal(s.Distance >= look.nearRange, s.HookShown));
        Assert.Contains(seen, s => !s.HookShown);
        Assert.Contains(seen, s => s.HookShown);
    }

    [Fact]
    public void ARopeWearsAnOwnedRopeAndSpinsInFlight()
    {
        using var r = new CombatRange();
        var ropes = r.T.Engine.Content.LoadRecord<Data.RopeList>("records/economy/RopeList.record.json");
        // The test counts on LoadRecord handing back the record the gun reads, so that the item
        // added here is among the ropes it can pick.
        ropes.AddItem(5);
        var owned = new[] { ropes.GetItem(0), ropes.GetItem(5) };

        var worn = new HashSet<Material>();
        for (var i = 0; i < 12; i++)
        {
            r.Tap(Sky);
            // Shots are about 0.85 seconds apart and a rope lives for two, so earlier ropes are
            // still flying. The gun's current RopeProjectile is read because
            // ActiveRopes().Single() would throw with several out.
            var rope = r.Gun.RopeProjectile!.GetComponent<RopeGunMover>()!;
            Assert.Contains(rope.ropeMaterial!, owned);
            Assert.All(rope.RopeRenderer, renderer => Assert.Same(rope.ropeMaterial, renderer.SharedMaterial));
            worn.Add(rope.ropeMaterial!);
            r.T.StepSeconds(0.85f);
        }

        // Twelve shots must show both owned materials between them; a gun that stuck to one would
        // leave the count at 1.
        Assert.Equal(2, worn.Count);

        var spin = r.Gun.RopeProjectile!.GetComponentInChildren<Rotator>()!;
        var before = spin.Transform.LocalRotation;
        r.T.Step();
        // One step is a sixtieth of a second, so a rotateSpeed of 360 would give a turn of 6
        // degrees, accepted from 5.5 to 6.5.
        Assert.InRange(Euler.Angle(before, spin.Transform.LocalRotation), spin.rotateSpeed / 60f - 0.5f, spin.rotateSpeed / 60f + 0.5f);
    }

    [Fact]
    public void ARopeKnocksABarrelHardEnoughToSetItOff()
    {
        using var r = new CombatRange();
        var barrel = r.Place("templates/combat/Barrel.template.json", new Vector3(0, 0, 4));
        r.T.StepSeconds(1.6f);
        var burrel = barrel.Transform.Find("Burrel")!.GetComponent<Barrel>()!;
        // Checked before the shot, so that a barrel not yet in this state fails here and is not
        // mistaken for a rope that missed.
        Assert.True(burrel.Detector);

        r.TapAt(burrel.Transform.Position);
        r.T.StepUntil(() => burrel.IsDestroyed, 120);
        // The Burrel child is destroyed but its root survives, so the Broken child can still be
        // looked up through it.
        Assert.True(barrel.Transform.Find("Broken")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARopeKnocksAnEnemyBackWithoutKillingIt()
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(0, 0, 0));
        r.T.StepSeconds(0.5f);
        var body = enemy.SceneObject.Transform.Find("Body")!;
        var before = body.Position;

        r.TapAt(body.Position);
        r.T.StepSeconds(0.6f);

        // Only movement along positive Z counts as knocked back; a sideways or upward shift does
        // not pass.
        Assert.True(body.Position.Z - before.Z > 0.3f, $"the body went from {before} to {body.Position}");
        Assert.False(enemy.IsDead);
    }
}
