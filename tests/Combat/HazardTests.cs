/*
 * Checks what sets a barrel off, what its blast does to barrels and enemies nearby, and what a
 * fall zone does to parts and ropes that enter it. Most tests place templates on a CombatRange,
 * trigger them through Hit, a velocity or a changed position, and step a few frames before reading
 * flags, EnemyDown and the pools. Pool 2 holds normal blasts and pool 3 strong ones, so the active
 * objects there show which blasts went off. The last test needs no scene: it runs the content
 * check over templates written to a temporary folder.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>Barrels, blasts and fall zones on the combat range.</summary>
public sealed class HazardTests
{
    private const string NormalBarrel = "templates/combat/Barrel.template.json";
    private const string StrongBarrel = "templates/combat/StrongBarrel.template.json";

    /// <summary>
    /// The Barrel component sits on the child "Burrel", not on the template's root. A missing child
    /// or component fails here with a null reference.
    /// </summary>
    private static Barrel BarrelIn(SceneObject placed) => placed.Transform.Find("Burrel")!.GetComponent<Barrel>()!;

    [Theory]
    [InlineData(8.0f, true, false)]
    [InlineData(9.0f, true, true)]
    [InlineData(9.0f, false, false)]
    public void AKnockedBarrelGoesOffFromEightAndAHalfUnitsPerSecondOnceArmed(float speed, bool armed, bool goesOff)
    {
        using var r = new CombatRange();
        var barrel = BarrelIn(r.Place(NormalBarrel, new Vector3(0, 0, 10)));
        // Arming takes time: at 0.5 s the detector is still off, at 1.6 s it is on. The next
        // assertion confirms that state, so the third case fails to go off for want of arming and
        // not of speed.
        r.T.StepSeconds(armed ? 1.6f : 0.5f);
        Assert.Equal(armed, barrel.Detector);

        // Sliding along the floor, as on a moving platform or struck from the side.
        barrel.rb!.Velocity = new Vector3(speed, 0, 0);
        r.T.Step(3);
        Assert.Equal(goesOff, barrel.IsDestroyed);
        Assert.Equal(goesOff, barrel.explode);
    }

    [Fact]
    public void ABlastSetsOffBarrelsWithinFiveUnitsInAChainAndNoFarther()
    {
        using var r = new CombatRange();
        // The barrels stand at x = -20, -16, -12 and 0. The third is eight units from the first,
        // beyond the five-unit reach, so it can go off only through the second.
        var chain = new[] { 0f, 4f, 8f, 20f }.Select(x => BarrelIn(r.Place(NormalBarrel, new Vector3(x - 20, 0, 10)))).ToArray();
        r.T.Step(2);

        chain[0].Hit();
        // A single step must be enough for the whole chain, so blasts may not wait a frame for one
        // another.
        r.T.Step();

        Assert.True(chain[0].IsDestroyed && chain[1].IsDestroyed && chain[2].IsDestroyed);

        // Twelve units on, out of reach of the chain and of the last blast.
        Assert.False(chain[3].explode);
        Assert.Equal(3, r.Pooler._objectsPools[2].Count(o => o.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANormalBlastThrowsEnemiesWithoutKillingThemAndAStrongOneKills(bool strong)
    {
        using var r = new CombatRange();
        var barrel = BarrelIn(r.Place(strong ? StrongBarrel : NormalBarrel, new Vector3(10, 0, 10)));
        // At 2.5 units the enemy is well inside the blast's reach, so both kinds must throw it and
        // the death alone tells them apart.
        var enemy = r.PlaceEnemy(new Vector3(12.5f, 0, 10));
        r.T.Step(2);
        var body = enemy.SceneObject.Transform.Find("Body")!.GetComponent<Rigidbody>()!;

        barrel.Hit();
        r.T.Step(2);

        Assert.True(body.Speed > 3f, $"the body moves at {body.Speed}");
        Assert.Equal(strong, enemy.IsDead);
        Assert.Equal(strong ? 1 : 0, r.Game.EnemyDown);
        Assert.Single(r.Pooler._objectsPools[strong ? 3 : 2], o => o.ActiveSelf);
    }

    [Fact]
    public void AnEnemyKilledByAFallAndThenABlastIsCountedOnce()
    {
        using var r = new CombatRange();
        r.Place("templates/combat/FallZone.template.json", new Vector3(-10, -1, 20));
        var enemy = r.PlaceEnemy(new Vector3(-10, 0.5f, 20));
        // Puts the enemy by hand under the floor and into the zone, so the fall kills it first.
        // The barrel then stands two units to the side, near enough for its blast to reach the
        // dead enemy.
        enemy.Transform.Position = new Vector3(-10, -1.5f, 20);
        var barrel = BarrelIn(r.Place(StrongBarrel, new Vector3(-8, 0, 20)));
        r.T.StepUntil(() => enemy.IsDead, 120);

        barrel.Hit();
        r.T.Step(2);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void AnArmInAFallZoneIsHiddenWithoutKillingAndTheBodyKills()
    {
        using var r = new CombatRange();
        // The zone lies twenty units below the enemy, so nothing enters it until a part is moved
        // there by hand.
        r.Place("templates/combat/FallZone.template.json", new Vector3(-20, -20, 20));
        var enemy = r.PlaceEnemy(new Vector3(-20, 0, 20));
        r.T.Step(2);
        var arm = enemy.SceneObject.Transform.Find("LeftArm")!;
        var body = enemy.SceneObject.Transform.Find("Body")!;

        // The zone deals with parts one by one: the arm is switched off and the enemy lives on,
        // while the body, moved in later, is switched off and kills.
        arm.Position = new Vector3(-20, -20, 20);
        r.T.Step(3);
        Assert.False(arm.SceneObject.ActiveSelf);
        Assert.False(enemy.IsDead);
        Assert.Equal(0, r.Game.EnemyDown);

        body.Position = new Vector3(-20, -20, 20);
        r.T.Step(3);
        Assert.True(enemy.IsDead);
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void ARopeFallingIntoAFallZoneGoesBackToThePool()
    {
        using var r = new CombatRange();
        r.Place("templates/combat/FallZone.template.json", new Vector3(0, 3, 0));

        // Straight down at the zone below the gun's line of fire.
        var below = r.Camera.WorldToScreenPoint(new Vector3(0, 3, 0));
        r.Tap(new Vector2(below.X, below.Y));
        // The object is held before the wait because its return to the pool shows as the same
        // object going inactive.
        var rope = r.Gun.RopeProjectile!;
        r.T.StepUntil(() => !rope.ActiveSelf, 60);
        Assert.True(Time.GameTime < 1.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlastIsAFireballSmokeAndDebrisEachBurstingOnce(bool strong)
    {
        using var r = new CombatRange();
        r.Game.CreateExplosionParticle(new Vector3(0, 1, 30), strong);
        var blast = r.Pooler._objectsPools[strong ? 3 : 2].First(o => o.ActiveSelf);
        var systems = blast.GetComponentsInChildren<ParticleSystem>();
        // The names are sorted first, so the order of the children does not matter.
        Assert.Equal(new[] { "Debris", "Fireball", "Smoke" }, systems.Select(p => p.SceneObject.Name).Order());

        // Each has thrown out its burst, and no more however long it plays.
        r.T.StepSeconds(0.3f);
        foreach (var p in systems)
        {
            // A repeated burst would push the live count above the sum. The range check below
            // keeps a system with no particles from passing as 0 = 0.
            Assert.Equal(p.bursts.Sum(b => b.count), p.ParticleCount);
            Assert.InRange(p.ParticleCount, 1, 60);
        }
    }

    [Fact]
    public void TheStrongBlastPoolHandsOutAtMostSevenAtATime()
    {
        using var r = new CombatRange();
        var pool = r.Pooler._objectsPools[3];
        Assert.Equal(10, pool.Count);

        for (var i = 0; i < 9; i++)
        {
            // Nine blasts are asked for and seven appear, so the last two calls must pass quietly
            // without one.
            r.Game.CreateExplosionParticle(new Vector3(i * 3, 1, 30), true);
        }

        Assert.Equal(7, pool.Count(o => o.ActiveSelf));
        Assert.Null(r.Pooler.GetObject(3));

        // Once the effects have played (fireball, smoke and debris) they are free again.
        r.T.StepSeconds(pool[0].GetComponent<PooledEffect>()!.lifetime + 0.1f);
        Assert.Equal(0, pool.Count(o => o.ActiveSelf));
        Assert.NotNull(r.Pooler.GetObject(3));
    }

    [Fact]
    public void ABarrelWithoutABrokenVersionOrABlastIsReportedByTheContentCheck()
    {
        using var content = new TempContent();
        content.Build();
        // Bare leaves DesBurrel unset; NoBlast points it at a child that has no Explosion below
        // it. They break two different rules, so each must give its own message.
        content.Write("templates/Bare.template.json", """{ "name": "Bare", "components": [ { "type": "Barrel" } ] }""");
        content.Write("templates/NoBlast.template.json", """
            { "name": "NoBlast", "components": [ { "type": "Barrel", "DesBurrel": { "ref": "./Broken" } } ],
              "children": [ { "name": "Broken", "active": false } ] }
            """);
        using var engine = new TestEngine(content.Root);

        // Sorting makes the result independent of the order of checking. As the whole array is
        // compared, an error from any other template would fail the test too.
        var errors = engine.Engine.Content.ValidateAll().Select(e => e.ToString()).Order().ToArray();

        Assert.Equal(
            new[]
            {
                "templates/Bare.template.json: $.components[0].DesBurrel: the broken barrel (DesBurrel) is missing",
                "templates/NoBlast.template.json: $.components[0].DesBurrel: the broken barrel has no Explosion below it",
            },
            errors);
    }
}
