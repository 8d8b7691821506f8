/*
 * Places template enemies in the running scene and checks when they stand, go limp, die and are
 * counted. Each test builds and disposes its own CombatRange, so EnemyDown starts afresh. The
 * pattern is to place an enemy, step until the scene has settled, act, then step again before
 * reading the result. IsDown and IsDead are separate states: a knocked-down enemy is limp but not
 * dead.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>The game's ragdoll enemies on the combat range: standing, struck, thrown off ledges.</summary>
public sealed class EnemyRagdollTests
{
    private const string Chaser = "templates/ChaserEnemy.template.json";

    [Fact]
    public void ARopeKnocksAnEnemyOffItsLedgeIntoTheFallZoneAndItIsCountedOnce()
    {
        using var r = new CombatRange();
        // The top is at 1 + 2 / 2 = 2, the height at which the enemy is placed.
        Ledge(new Vector3(0, 1, 6), new Vector3(2.4f, 2, 2.4f));
        r.Place("templates/combat/FallZone.template.json", new Vector3(0, 0.2f, 12));
        var enemy = r.PlaceEnemy(new Vector3(0, 2, 6));
        r.T.StepSeconds(0.5f);
        var body = enemy.Transform.GetChild(1);
        Assert.Equal("Body", body.SceneObject.Tag);

        r.TapAt(body.Position);
        r.T.StepUntil(() => enemy.IsDead, 300);

        Assert.True(enemy.IsDown);
        Assert.Equal(1, r.Game.EnemyDown);
        // More parts may drop into the zone after the death, so the count is read again a second
        // later.
        r.T.StepSeconds(1f);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void AStandingEnemyHoldsItsPoseUntilStruck()
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(-6, 0, 6));
        // ToArray fixes the positions now; a lazy query would read them after the wait and compare
        // each with itself.
        var before = enemy.rb.Select(b => b.Transform.Position).ToArray();
        r.T.StepSeconds(3f);

        Assert.False(enemy.IsDown);
        Assert.All(enemy.rb, b => Assert.True(b.IsKinematic));
        for (var i = 0; i < before.Length; i++)
        {
            Assert.True(Vector3.Distance(before[i], enemy.rb[i].Transform.Position) < 1e-3f, enemy.rb[i].Name);
        }
    }

    [Fact]
    public void AStandingEnemyFallsWhenItsFootingGoes()
    {
        using var r = new CombatRange();
        // The top is at 2.5, under the enemy's feet, and the underside at 1.5, which the body must
        // end below.
        var ledge = Ledge(new Vector3(8, 2, 30), new Vector3(2, 1, 2));
        var enemy = r.PlaceEnemy(new Vector3(8, 2.5f, 30));
        r.T.StepSeconds(1f);
        Assert.False(enemy.IsDown);

        EngineObject.Destroy(ledge);
        r.T.StepSeconds(0.3f);
        Assert.True(enemy.IsDown);
        r.T.StepSeconds(1f);
        Assert.True(enemy.Transform.GetChild(1).Position.Y < 1.5f);
    }

    [Fact]
    public void AChaserRunsAsOneBodyAndGoesLimpWhenKnockedDown()
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(6, 0, 6), Chaser);
        var chase = enemy.GetComponent<FollowPlayer>()!;
        var head = enemy.Transform.GetChild(0);
        var body = enemy.Transform.GetChild(1);
        var rest = head.Position - body.Position;
        r.T.Step(2);

        chase.Init();
        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 take the root from x = 6 to x = 3. The parts are not kinematic
            // here and could lag, hence the checks on the head's offset and the body's X.
            enemy.Transform.Position += new Vector3(-0.05f, 0, -0.05f);
            r.T.Step();
        }

        Assert.All(enemy.rb, b => Assert.False(b.IsKinematic));
        Assert.True(Vector3.Distance(head.Position - body.Position, rest) < 0.05f, $"head went from {rest} to {head.Position - body.Position}");
        Assert.True(body.Position.X < 3.5f, $"the body stayed behind at {body.Position}");

        enemy.KnockDown();
        // VelocityChange ignores mass, so the limp body gains 2 units per second. The root, read
        // next, must stay put while the parts fall.
        body.GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        var root = enemy.Transform.Position;
        r.T.StepSeconds(2f);

        Assert.False(chase.Enabled);
        Assert.Equal(root, enemy.Transform.Position);
        Assert.True(head.Position.Y < 0.8f, $"the head is still up at {head.Position}");
        Assert.False(enemy.IsDead);
    }

    [Fact]
    public void TheFaceIsAngryStandingAfraidWhenKnockedDownAndSadWhenDead()
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(-12, 0, 12));
        var face = enemy.GetComponentInChildren<Tetherfall.Platform.Rendering.SpriteRenderer>()!;
        r.T.Step(2);
        Assert.StartsWith("anger-", face.Sprite!.Name);

        // The face is checked without a step in between, so it has to change inside the call
        // itself.
        enemy.KnockDown();
        Assert.StartsWith("fear-", face.Sprite!.Name);

        enemy.StartDying();
        Assert.StartsWith("sadness-", face.Sprite!.Name);
    }

    [Fact]
    public void TheBonusEnemyDropsOneCoinWhereItDiesAndIsCountedOnce()
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(12, 0, 12), "templates/BonusEnemy.template.json");
        r.T.Step(2);

        // Two causes of death in the same frame: the second must add neither a coin nor a count.
        enemy.StartDying();
        enemy.BarrelImpact();
        r.T.Step(2);

        var body = enemy.Transform.GetChild(1);
        Assert.Single(body.SceneObject.GetComponentsInChildren<DropedCoin>(true));
        Assert.Equal(1, r.Game.EnemyDown);
        Assert.True(enemy.IsDown);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(6f, true)]
    public void SomethingFlyingIntoAStandingEnemyKnocksItDownOnlyWhenFast(float speed, bool down)
    {
        using var r = new CombatRange();
        var enemy = r.PlaceEnemy(new Vector3(0, 0, 20));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 1.1f, 18.8f);
        // The front face starts at 18.8 + 0.2 = 19, so in one second a speed of 1 takes it just to
        // the enemy's root at z = 20.
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var rb = crate.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        r.T.Step();

        rb.Velocity = new Vector3(0, 0, speed);
        r.T.StepSeconds(1f);

        Assert.Equal(down, enemy.IsDown);
    }

    /// <summary>
    /// Has a collider but no Rigidbody, so gravity does not move it. Its top is at centre.Y +
    /// size.Y / 2.
    /// </summary>
    private static SceneObject Ledge(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Ledge");
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
