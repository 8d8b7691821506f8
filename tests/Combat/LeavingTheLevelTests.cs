using System.Numerics;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>A limp enemy thrown out of the level (past the fall zone's sides or down through it) counts as fallen.</summary>
public sealed class LeavingTheLevelTests
{
    public static TheoryData<string, bool, float, float, bool> Throws => new()
    {
        // case, zone placed, sideways and upward speed of the throw, dies
        { "thrown far past the zone's side", true, 60f, 4f, true },
        { "knocked down where it stands", true, 0f, 0f, false },
        { "a level with no fall zone keeps everything", false, 60f, 4f, false },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void AThrownEnemyThatLeavesTheLevelIsCountedOnce(string name, bool zone, float sideways, float up, bool dies)
    {
        using var r = new CombatRange();
        if (zone)
        {
            // Well below the floor, so the enemy standing on it is inside the zone's column but not in it.
            r.Place("templates/combat/FallZone.template.json", new Vector3(0, -3f, 12));
        }

        var enemy = r.PlaceEnemy(new Vector3(0, 0, 12));
        r.T.StepSeconds(0.5f);
        enemy.KnockDown();
        foreach (var part in enemy.rb)
        {
            part.Velocity = new Vector3(sideways, up, 0);
        }

        r.T.StepSeconds(3f);

        Assert.True(dies == enemy.IsDead, name);
        Assert.Equal(dies ? 1 : 0, r.Game.EnemyDown);
    }
}
