using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>Doors and crate stacks set off by the player walking into the volume in front of them.</summary>
public sealed class ProximityOpenerTests
{
    [Fact]
    public void TheDoorSwingsOpenOnceThePlayerWalksInAndNotBefore()
    {
        using var r = new CombatRange();
        var door = r.Place("templates/combat/Door.template.json", new Vector3(20, 0, 30));
        var leaf = door.Transform.Find("Leaf")!.GetComponent<Animator>()!;
        var walker = Walker("Player", new Vector3(20, 1, 15));
        r.T.StepSeconds(0.5f);
        Assert.False(leaf.Enabled);

        walker.Transform.Position = new Vector3(20, 1, 21);
        // The wait covers the swing as well as its start, as the hinge must have arrived near 270
        // degrees, which is -90 on a 0 to 360 scale.
        r.T.StepSeconds(1.2f);

        Assert.True(leaf.Enabled);
        // It swings away from the player, through the doorway, not back into his face.
        Assert.InRange(door.Transform.Find("Leaf/Hinge")!.LocalEulerAngles.Y, 265f, 275f);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Untagged", true)]
    public void ACrateStackTumblesLooseOnlyForThePlayer(string tag, bool staysFrozen)
    {
        using var r = new CombatRange();
        var stack = r.Place("templates/combat/CrateStack.template.json", new Vector3(-20, 0, 30));
        var walker = Walker(tag, new Vector3(-20, 1, 10));
        r.T.Step(2);
        var crates = stack.GetComponentsInChildren<Rigidbody>();
        Assert.All(crates, c => Assert.True(c.IsKinematic));

        walker.Transform.Position = new Vector3(-14, 1, 30);
        r.T.Step(3);

        // One list serves both cases: the crates stay kinematic for an untagged walker and are
        // released for the player.
        Assert.All(crates, c => Assert.Equal(staysFrozen, c.IsKinematic));
    }

    /// <summary>
    /// The body is kinematic, so it neither falls nor gets pushed and stays where a test puts it.
    /// The tag alone makes it the player or a stranger.
    /// </summary>
    private static SceneObject Walker(string tag, Vector3 at)
    {
        var o = new SceneObject("Walker") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }
}
