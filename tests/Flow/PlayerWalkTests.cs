/*
 * Walks PlayerMovement along a hand-written scene, so that each expected speed can be worked out
 * on paper. The constructor writes the content, starts the engine, loads the scene and runs one
 * frame; xUnit makes a new instance for each test case, so none sees another's waypoint flags.
 * Tests then start the walk with MoveOn, or drive the waypoint bookkeeping directly through
 * InitDic and AutoRunThis. Full speed is 15 units a second, or 0.25 units in a frame of 1/60 s.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The walk on a small path of its own: four waypoints 30 apart along +Z and one enemy beside the first stretch.</summary>
public class PlayerWalkTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine t;

    public PlayerWalkTests()
    {
        // The player finds its path through the record: TransformLink on "Waypoints" and the
        // player's waypointsParent name the same asset, so both paths must stay equal.
        content.Build("scenes/Walk.scene.json")
            .Write("records/Waypoints.record.json", """{ "type": "TransformAssetLink" }""")
            .Write("scenes/Walk.scene.json", """
                { "objects": [
                  { "name": "Waypoints", "components": [ { "type": "TransformLink", "m_Asset": { "asset": "records/Waypoints.record.json" } } ],
                    "children": [ { "name": "W0", "position": [0, 0, 0] }, { "name": "W1", "position": [0, 0, 30] },
                                  { "name": "W2", "position": [0, 0, 60] }, { "name": "W3", "position": [0, 0, 90] } ] },
                  { "name": "Player", "components": [ { "type": "PlayerMovement", "look": true, "rotSpeed": 5, "_ignoreDistance": 50,
                      "waypointsParent": { "asset": "records/Waypoints.record.json" } } ] },
                  { "name": "Guard", "tag": "Enemy", "position": [1, 0, 12], "components": [ { "type": "Enemy", "_PositionIndex": 1 } ],
                    "children": [ { "name": "Feet" }, { "name": "Body", "position": [0, 1, 0] } ] }
                ] }
                """);
        t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.Step();
    }

    private PlayerMovement Player => PlayerMovement.Instance!;

    /// <summary>
    /// Measures speed as the distance covered in one frame; Z alone is enough because the path runs
    /// straight along it.
    /// </summary>
    private float StepZ()
    {
        var z = Player.Transform.Position.Z;
        t.Step();
        return Player.Transform.Position.Z - z;
    }

    public void Dispose()
    {
        // The engine goes first, as it was started on the folder that is removed next.
        t.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, 2f)]   // the stretch to waypoint 3 is 90 long, 6 s at full speed: squeezed into 3 s
    [InlineData(new int[0], 1f)]       // one segment of 30 takes 2 s and is walked at full speed
    public void ALongClearStretchIsWalkedFasterSoItTakesAtMostThreeSeconds(int[] cleared, float coefficient)
    {
        // A near live enemy would slow the walk to a tenth and spoil the measured speed; the frame
        // after it lets the removal take effect.
        EngineObject.Destroy(SceneObject.Find("Guard"));
        t.Step();
        foreach (var i in cleared)
        {
            Player.MoveOnNext[i] = true;
        }

        Player.MoveOn();
        t.Step();
        Assert.Equal(1, Player.m_WaypointIndex);
        Assert.Equal(coefficient, Player.m_MoveSpeedCoefficient, 4);
        // With waypoints 1 and 2 cleared this is 2 * 15 / 60 = 0.5 units a frame; with none
        // cleared it is 0.25.
        Assert.Equal(coefficient * 15f / 60f, StepZ(), 3);
    }

    [Fact]
    public void ANearLiveEnemySlowsTheWalkToATenthUntilHalfASecondAfterItDied()
    {
        var guard = SceneObject.Find("Guard")!.GetComponent<Enemy>()!;
        Player.MoveOn();
        t.StepUntil(() => Player.m_IsSlow, 120);
        Assert.Equal(0.1f * 15f / 60f, StepZ(), 4);
        // Child 1 is "Body"; the target is not "Feet", which is child 0.
        Assert.Same(guard.Transform.GetChild(1), Player._enemyTarget);

        guard.StartDying();
        // The two checks, at 0.4 s and 0.55 s after the death, bracket the half second.
        t.StepSeconds(0.4f);
        Assert.True(Player.m_IsSlow);
        t.StepSeconds(0.15f);
        Assert.False(Player.m_IsSlow);
        Assert.Equal(15f / 60f, StepZ(), 4);
        Assert.Null(Player._enemyTarget);
    }

    [Fact]
    public void ClearingAWaypointAheadSetsItsFlagButDoesNotReportTheWaypoint()
    {
        var reported = new List<int>();
        Player.OnGotoNextWaypoint += reported.Add;
        // The walk has not been started, so waypoint 2 still lies ahead of the player.
        Player.InitDic(2);
        Assert.False(Player.MoveOnNext[2]);
        Player.AutoRunThis(2);
        Assert.True(Player.MoveOnNext[2]);
        Assert.Empty(reported);

        // Once the player is at or past the waypoint, its last death moves the walk on and is reported.
        Player.InitDic(0);
        Player.AutoRunThis(0);
        Assert.Equal(new[] { 0 }, reported);
        Assert.True(Player.move);
    }
}
