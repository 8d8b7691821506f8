/*
 * Tries small pieces of the combat range one at a time: a piece is placed beside a loose box or a
 * player, the engine is stepped, and the outcome is read from the objects themselves. The zone,
 * pusher and coin come from content templates, so their template settings are tested along with
 * their code, while the deactivator goes on a bare object. Loose supplies the boxes for the zone
 * and pusher tests.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>Destroy zones, pushers, start-time deactivators and dropped coins on the combat range.</summary>
public sealed class SmallPieceTests
{
    /// <summary>
    /// Gravity stays at the body's default, so a caller that needs the box to hover must switch it
    /// off, as the pusher test does.
    /// </summary>
    private static SceneObject Loose(string name, Vector3 at, string tag = SceneObject.Untagged, int layer = 0)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>();
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void ADestroyZoneRemovesOnlyWhatCarriesItsTag()
    {
        using var r = new CombatRange();
        r.Place("templates/combat/DestroyZone.template.json", new Vector3(40, 1, 10));
        var rope = Loose("Tagged", new Vector3(40, 1, 10), "Rope");
        var other = Loose("Other", new Vector3(41, 1, 10));
        r.T.Step(3);
        Assert.True(rope.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    /// <summary>
    /// The first row meets both conditions, and each other row breaks one: layer 0 in place of 17,
    /// then a kinematic body.
    /// </summary>
    [Theory]
    [InlineData(17, false, true)]
    [InlineData(0, false, false)]
    [InlineData(17, true, false)]
    public void APusherShovesLooseThingsOnTheirLayerAwayAtFiveUnitsPerSecond(int layer, bool kinematic, bool pushed)
    {
        using var r = new CombatRange();
        r.Place("templates/combat/ColliderPusher.template.json", new Vector3(-40, 0.5f, 10));
        var box = Loose("Box", new Vector3(-39.2f, 0.5f, 10), layer: layer);
        var body = box.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        // The box starts 0.8 to the right of the pusher and drifts toward it, so a push has to
        // reverse its motion and not merely add to it.
        body.Velocity = kinematic ? Vector3.Zero : new Vector3(-1, 0, 0);
        r.T.Step(6);

        if (pushed)
        {
            // The bound of 3 lies between the starting speed and the push speed of 5, so the check
            // does not hang on the exact speed after six steps.
            Assert.True(body.Velocity.X > 3f, $"moves at {body.Velocity}");
        }
        else
        {
            Assert.True(body.Velocity.X < 3f, $"moves at {body.Velocity}");
        }
    }

    [Fact]
    public void AStartTimeDeactivatorSwitchesItsObjectOff()
    {
        using var r = new CombatRange();
        var o = new SceneObject("Shown later");
        o.AddComponent<OnStartDeactivator>();
        // Adding the component must not switch the object off by itself; that comes only once the
        // engine steps.
        Assert.True(o.ActiveSelf);
        r.T.Step(2);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void ADroppedCoinRisesThenFliesToThePlayerAndIsGone()
    {
        using var r = new CombatRange();
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(5, 1, 0);
        var coin = r.Place("templates/combat/DropedCoin.template.json", new Vector3(-5, 0.1f, 0)).GetComponent<DropedCoin>()!;
        r.T.StepSeconds(0.5f);
        var start = coin.Transform.Position;

        coin.GotoPlayer();
        // GotoPlayer takes the coin out of physics within the call, before any step, so neither
        // gravity nor a collision can disturb the flight that follows.
        Assert.False(coin.collider!.Enabled);
        Assert.True(coin.rigidbody!.IsKinematic);
        r.T.StepSeconds(1.05f);
        var risen = coin.Transform.Position.Y - start.Y;
        Assert.Contains(MathF.Round(risen), new[] { 1f, 2f, 3f, 4f });
        // The rise must be a whole number of units from 1 to 4. A rise of 3.004 rounds to 3 and
        // passes; 2.4 rounds to 2 and fails here.
        Assert.InRange(risen, MathF.Round(risen) - 0.01f, MathF.Round(risen) + 0.01f);

        r.T.StepSeconds(2.6f);
        Assert.True(Vector3.Distance(player.Transform.Position, coin.Transform.Position) < 0.01f);
        r.T.StepSeconds(1.5f);
        Assert.True(coin.IsDestroyed);
    }
}
