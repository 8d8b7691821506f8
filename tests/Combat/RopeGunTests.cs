/*
 * Drives the gun with presses on the input layer and checks when ropes leave, which power they
 * carry, how the gun turns and how the rope pool grows. Timing tests pass a callback to ShotTimes,
 * which calls it before each step, so a press made there is read in the step that follows. Other
 * tests use Tap, which holds a press for one frame and releases it for the next. Each test starts
 * from a new CombatRange with play on, the gun enabled and no shots fired.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>The rope gun driven by taps through the input layer, on the combat range.</summary>
public sealed class RopeGunTests
{
    // One frame of slack either side of a timing measured on the 1/60 s clock.
    private const float Frame = TestEngine.FrameTime;

    private static readonly Vector2 Ahead = new(360, 700);

    [Fact]
    public void ASingleShotBlocksTheNextForOneFireDelayAndTheSwayComesBackAfterIt()
    {
        using var r = new CombatRange();
        Assert.Equal(0.8f, r.Gun.FireDelay, 4);

        // Stays at -1 until the sway is first seen again, so a negative value means never.
        var idleAgainAt = -1f;
        var shots = r.ShotTimes(4f, t =>
        {
            // Taps at the start, inside the delay and just after it.
            if (MathF.Abs(t) < 1e-4f || MathF.Abs(t - 0.5f) < Frame / 2 || MathF.Abs(t - 0.85f) < Frame / 2)
            {
                r.T.Engine.Input.Press(Ahead);
            }
            else
            {
                r.T.Engine.Input.Release();
            }

            if (idleAgainAt < 0f && t > 0.9f && r.Gun.isIdleRotating)
            {
                idleAgainAt = t;
            }
        });

        // Of three taps the one at 0.5 s falls inside the 0.8 s delay and is refused; the one at
        // 0.85 s fires.
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[1] - shots[0], 0.85f - Frame, 0.85f + Frame);

        // The sway resumes the switch-to-idle wait plus one fire delay after the second trigger.
        Assert.InRange(idleAgainAt - shots[1], 2.3f - Frame, 2.3f + 2 * Frame);
    }

    [Fact]
    public void AMultiShotFiresFourRopesForOneChargeAndTakesTheNextTriggerAfterTheBurst()
    {
        using var r = new CombatRange();
        r.Game.ActivatePower(GameManager.GunPowerMode.MultiShot);
        var before = r.Game.powerLeft;

        var idleAgainAt = -1f;
        var shots = r.ShotTimes(6f, t =>
        {
            // The tap at 2.5 s comes inside the burst's block and is refused; the one at 2.7 s fires.
            var tap = MathF.Abs(t) < 1e-4f || MathF.Abs(t - 2.5f) < Frame / 2 || MathF.Abs(t - 2.7f) < Frame / 2;
            if (tap)
            {
                r.T.Engine.Input.Press(Ahead);
            }
            else
            {
                r.T.Engine.Input.Release();
            }

            // Watches from just after the first trigger to the end of the burst's block, where 4 x
            // 0.64 = 2.56 s. The sway must not return in that time, so the value is still -1 at
            // the end.
            if (idleAgainAt < 0f && t > 0.1f && t < 2.55f && r.Gun.isIdleRotating)
            {
                idleAgainAt = t;
            }
        });

        // First burst: four ropes 0.64 s apart (each wait ends on the first frame past it); the second
        // burst starts with the tap at 2.7 s.
        for (var i = 1; i < 4; i++)
        {
            Assert.InRange(shots[i] - shots[i - 1], 0.64f - 1e-4f, 0.64f + Frame);
        }

        // Index 4 is the fifth rope, the first of the second burst.
        Assert.InRange(shots[4] - shots[0], 2.7f - Frame, 2.7f + Frame);

        Assert.Equal(Rope.PowerMode.MultiShot, r.Gun.chosenRopePower);

        // One charge per trigger (6 points), not one per rope.
        Assert.Equal(before - 12, r.Game.powerLeft);
        Assert.Equal(-1f, idleAgainAt);
    }

    [Fact]
    public void TheTriggerThatSpendsTheLastChargeStillFiresThePowerAndTheNextRopeIsPlain()
    {
        using var r = new CombatRange();
        r.Game.ActivatePower(GameManager.GunPowerMode.Explosion);
        // Eight points are few enough for one trigger to use up, which switches the power off
        // while its own rope still carries it.
        r.Game.powerLeft = 8;

        r.Tap(Ahead);
        Assert.False(r.Game.isPowerEnabled);
        var first = r.ActiveRopes().Single();
        Assert.Equal(Rope.PowerMode.Explosion, first.AttachedRope!.powerMode);
        Assert.True(first.exlplosionParticle!.ActiveSelf);
        Assert.False(first.SuperPowerParicle!.ActiveSelf);
        Assert.False(first.ropeMoveParticles[0].SceneObject.ActiveSelf);

        // Waits past the 0.8 s fire delay. The first rope is still out by then, so the second is
        // found by leaving the first aside.
        r.T.StepSeconds(0.9f);
        r.Tap(Ahead);
        var second = r.ActiveRopes().Single(m => m != first);
        Assert.Equal(Rope.PowerMode.Normal, second.AttachedRope!.powerMode);
        Assert.Equal(r.Game.NormalPower, second.AttachedRope.ForcePower);
        Assert.False(second.exlplosionParticle!.ActiveSelf);
        Assert.True(second.ropeMoveParticles[0].SceneObject.ActiveSelf);
        Assert.True(second.ropeMoveParticles[0].IsPlaying);
    }

    [Fact]
    public void ATriggerWhileFiringTurnsTheGunButFiresNothing()
    {
        using var r = new CombatRange();
        var right = r.Camera.WorldToScreenPoint(new Vector3(12, 3, 10));
        var left = r.Camera.WorldToScreenPoint(new Vector3(-12, 3, 10));

        r.Tap(new Vector2(right.X, right.Y));
        Assert.Equal(1, r.Gun.ShotsFired);
        Assert.True(r.Gun.Transform.Forward.X > 0.3f);

        // 0.2 s is well inside the fire delay, so the second tap may turn the gun to the left but
        // not add a shot.
        r.T.StepSeconds(0.2f);
        r.Tap(new Vector2(left.X, left.Y));
        Assert.Equal(1, r.Gun.ShotsFired);
        Assert.True(r.Gun.Transform.Forward.X < -0.3f);
    }

    [Fact]
    public void ATouchThatBeginsOnTheInterfaceFiresNothingAndAHeldTouchFiresOnce()
    {
        using var r = new CombatRange();
        var facing = r.Gun.Transform.Forward;
        r.Tap(r.ButtonPoint);
        r.T.Step(5);
        Assert.Equal(0, r.Gun.ShotsFired);
        Assert.Empty(r.ActiveRopes());

        r.T.Engine.Input.Press(Ahead);
        // Two seconds would fit more than one fire delay, so a single shot shows that the start of
        // a touch fires and holding it does not.
        r.T.StepSeconds(2f);
        r.T.Engine.Input.Release();
        r.T.Step();
        Assert.Equal(1, r.Gun.ShotsFired);
        Assert.NotEqual(facing, r.Gun.Transform.Forward);
    }

    [Fact]
    public void NothingIsReadWhileTheGunIsOffOrTheGameIsPaused()
    {
        using var r = new CombatRange();
        r.Gun.IsEnabled = false;
        r.Tap(Ahead);
        r.Gun.IsEnabled = true;
        r.Game.PauseGameplay();
        r.Tap(Ahead);
        Assert.Equal(0, r.Gun.ShotsFired);

        // The count must go to exactly 1: taps made while the gun was off or the game paused are
        // not kept for later.
        r.Game.ContinueGameplay();
        r.Tap(Ahead);
        Assert.Equal(1, r.Gun.ShotsFired);
    }

    [Fact]
    public void AnEmptyRopePoolGrowsByFive()
    {
        using var r = new CombatRange();
        var pool = r.Pooler._objectsPools[0];
        Assert.Equal(3, pool.Count);

        // A burst puts four ropes out at once, one more than the pool holds.
        r.Game.ActivatePower(GameManager.GunPowerMode.MultiShot);
        r.Tap(Ahead);
        // The fourth rope leaves after 3 x 0.64 = 1.92 s, so this stops just after it.
        r.T.StepSeconds(1.95f);

        Assert.Equal(4, r.Gun.ShotsFired);
        Assert.Equal(8, pool.Count);
        Assert.Equal(8, r.Pooler.amount[0]);
        Assert.Equal(4, r.ActiveRopes().Count);
        // The pool grows from 3 to 8 at its end, so index 3 is the first new rope and the one
        // handed out.
        Assert.Same(pool[3], r.Gun.RopeProjectile);
    }

    [Fact]
    public void IdleSwayTurnsBetweenTwentyDegreesEitherSide()
    {
        using var r = new CombatRange();
        var seen = new List<float>();
        // Five seconds cover the way to one side (0.8 s), across to the other (1.6 s) and back
        // again (1.6 s).
        for (var i = 0; i < 300; i++)
        {
            r.T.Step();
            var y = r.Gun.Transform.LocalEulerAngles.Y;
            // Angles come as 0 to 360, so 350 is turned into -10 before the two ends are compared.
            seen.Add(y > 180f ? y - 360f : y);
        }

        // 25 degrees a second: from 0 to 20 takes 0.8 s, then 40 to the other side takes 1.6 s.
        Assert.InRange(seen.Max(), 19.9f, 20.01f);
        Assert.InRange(seen.Min(), -20.01f, -19.9f);
        // Pairs each angle with the next one; at 25 degrees a second a frame may turn about 0.42
        // degrees, so a jump at either end would show.
        var perFrame = seen.Zip(seen.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(perFrame <= 25f * Frame + 1e-3f, $"turned {perFrame} degrees in one frame");
    }

    [Fact]
    public void ChangingTheSelectedGunSwapsTheModelAndSelectingTheHeldOneKeepsIt()
    {
        using var r = new CombatRange();
        var held = r.Gun.recoilGun!;
        var list = r.Gun.gunList!;

        list.SetCurrentItemIndex(0);
        Assert.Same(held, r.Gun.recoilGun);

        list.SetCurrentItemIndex(2);
        // The step lets the old model's destruction take effect before it is checked.
        r.T.Step();
        Assert.True(held.IsDestroyed);
        var model = r.Gun.recoilGun!;
        Assert.Equal(2, r.Gun.gunIndex);
        Assert.Same(r.Gun.Transform, model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);

        // The next rope leaves from the new model's muzzle.
        r.Tap(Ahead);
        var rope = r.ActiveRopes().Single();
        // Tap steps two frames, so the rope has already flown a little and cannot be expected
        // exactly at the muzzle.
        Assert.True(Vector3.Distance(model.FirePoint!.Position, rope.Transform.Position) < 1.5f);
    }
}
