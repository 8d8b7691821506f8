/*
 * Follows a hostage from held to freed or killed. Enemies within ten units hold it; when the last
 * of them dies it turns free, runs and vanishes after three seconds, while a rope or a blast kills
 * it for good. The tests step after placing things, so that the hostage has gathered its near
 * enemies before anyone dies, and read the outcome from isFree, IsDead and the sprite set its face
 * comes from.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>A hostage on the combat range: held by the enemies near it, freed by their deaths, killed by a careless shot.</summary>
public sealed class HostageTests
{
    private const string HostageTemplate = "templates/Hostage.template.json";

    private static Sprite? FaceOf(Hostage h) => h._face!.GetComponent<SpriteRenderer>()!.Sprite;

    [Fact]
    public void TheLastOfTheEnemiesWithinTenUnitsFreesTheHostageWhichIsGoneThreeSecondsLater()
    {
        using var r = new CombatRange();
        var hostage = r.Place(HostageTemplate, new Vector3(0, 0, 30)).GetComponent<Hostage>()!;
        var near = r.PlaceEnemy(new Vector3(3, 0, 30));
        var nearer = r.PlaceEnemy(new Vector3(-2, 0, 32));
        // The distances are 3, about 2.8 and 11 units, so two enemies count as near and this one
        // does not.
        var far = r.PlaceEnemy(new Vector3(11, 0, 30));
        r.T.Step(2);
        Assert.Equal(2, hostage._nearEnemies.Count);
        Assert.Contains(FaceOf(hostage), hostage._face!._sadnessSprites);

        near.Die(true);
        r.T.Step();
        Assert.False(hostage.isFree);

        // One enemy out of range does not hold it; the last one in range does.
        far.Die(true);
        r.T.Step();
        Assert.False(hostage.isFree);
        nearer.Die(true);
        r.T.Step();
        Assert.True(hostage.isFree);
        Assert.Contains(FaceOf(hostage), hostage._face!._happinessSprites);

        // It runs along its forward direction, on real time whatever the time scale.
        var start = hostage.Transform.Position;
        r.T.StepSeconds(1f);
        Assert.True(hostage.Transform.Position.Z - start.Z > 5f, $"ran only to {hostage.Transform.Position}");
        // The pause comes one second after the release. At 2.9 s the hostage is still there and at
        // 3.1 s it is gone, which shows that the countdown goes on while the game is paused.
        r.Game.PauseGameplay();
        r.T.StepSeconds(1.9f);
        Assert.True(hostage.SceneObject.ActiveSelf);
        r.T.StepSeconds(0.2f);
        Assert.False(hostage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHostageWithNoEnemyInRangeStaysHeldUntilTheWiringFreesIt()
    {
        using var r = new CombatRange();
        var hostage = r.Place(HostageTemplate, new Vector3(0, 0, 30)).GetComponent<Hostage>()!;
        r.T.StepSeconds(1f);
        Assert.False(hostage.isFree);
        // Called directly, JoinPlayer frees the hostage even though no enemy has died.
        hostage.JoinPlayer();
        Assert.True(hostage.isFree);

        // A freed hostage cannot be shot any more, but a killed one is never freed.
        var other = r.Place(HostageTemplate, new Vector3(-6, 0, 30)).GetComponent<Hostage>()!;
        r.T.Step(2);
        // The order matters: Kill comes first, and JoinPlayer must then leave isFree false.
        other.Kill();
        other.JoinPlayer();
        Assert.False(other.isFree);
        Assert.True(other.IsDead);
    }

    [Theory]
    [InlineData("rope")]
    [InlineData("blast")]
    public void ARopeOrABlastKillsTheHostageWhichFallsLimpWithAFaceOfDisgust(string how)
    {
        using var r = new CombatRange();
        var hostage = r.Place(HostageTemplate, new Vector3(0, 0, 0)).GetComponent<Hostage>()!;
        // This enemy, about 3.6 units away, holds the hostage, so isFree stays false unless the
        // killing itself were to free it.
        r.PlaceEnemy(new Vector3(3, 0, 2));
        r.T.Step(2);
        if (how == "rope")
        {
            // Aims 1.1 units above the root, since the root is at floor level.
            r.TapAt(hostage.Transform.Position + new Vector3(0, 1.1f, 0));
        }
        else
        {
            r.Place("templates/combat/Barrel.template.json", new Vector3(-1.5f, 0, 0)).Transform.Find("Burrel")!.GetComponent<Barrel>()!.Hit();
        }

        r.T.StepSeconds(1f);
        Assert.True(hostage.IsDead);
        Assert.False(hostage.isFree);
        Assert.Contains(FaceOf(hostage), hostage._face!._disgustSprites);
        var head = hostage.Transform.Find("Head")!.GetComponent<Tetherfall.Platform.Physics.Rigidbody>()!;
        // The parts have to be released from their kinematic pose, or the head could not sink.
        Assert.False(head.IsKinematic);
        Assert.True(head.Transform.Position.Y < 1.4f, $"the head is still up at {head.Transform.Position}");
    }
}
