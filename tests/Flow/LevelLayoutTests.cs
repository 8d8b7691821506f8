using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>
/// Checks on the shipped levels that catch layout mistakes a designer cannot see in a file: an enemy
/// the walk never slows for, or one standing on nothing.
/// </summary>
public sealed class LevelLayoutTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= 8; level++)
        {
            data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryEnemyStandsOnGroundWithinReachOfTheWalk(int level)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Scenes.LoadSceneImmediate(level);
        t.Step(2);
        Tetherfall.Platform.Physics.Physics.SyncTransforms();
        var player = PlayerMovement.Instance!;
        var path = player.waypointsParent!.LinkedObject!;
        var points = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Position).ToArray();
        var enemies = SceneObject.FindAll<Enemy>().ToList();
        Assert.InRange(enemies.Count, 5, 14);

        foreach (var enemy in enemies)
        {
            var body = enemy.Transform.GetChild(1).Position;
            var reach = points.Zip(points.Skip(1), (a, b) => Flat(DistanceToSegment(body, a, b))).Min();
            Assert.True(reach < player.maxDistanceToSlow, $"level {level}: {enemy.Name} stands {reach:0.0} from the walk");

            Assert.True(enemy.HasFooting(), $"level {level}: {enemy.Name} at {enemy.Transform.Position} has no ground under its feet");
        }
    }

    private static Vector3 DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var ap = new Vector3(p.X - a.X, 0, p.Z - a.Z);
        var s = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return ap - (ab * s);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
