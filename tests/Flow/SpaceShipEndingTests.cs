/*
 * Plays the last level's ending from start to win: the enemies fall, the player stops, a running
 * figure for each living hostage boards the ship, and the ship closes, takes off and wins the
 * level. The constructor opens level 8 through a preference file and waits a second on the start
 * screen, so every test begins before play. Tests reach the ending through
 * SpaceShipEndingManager.Current and then either call its steps directly or let the whole sequence
 * run. Most waits are bounded in frames, 60 to a second.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>Level 8, which ends at the rescue ship: the real ending template with its five start points, cargo and flight path.</summary>
public sealed class SpaceShipEndingTests : IDisposable
{
    /// <summary>
    /// Names a file of this test's own, written before the rig is made because the rig reads the
    /// level to open from it.
    /// </summary>
    private readonly string prefs;
    private readonly LevelRig rig;

    public SpaceShipEndingTests()
    {
        prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, """{ "format": 1, "entries": { "LastPlayedLevelKey": { "int": 8 } } }""");
        rig = new LevelRig(prefs);
        // Stops at once if the stored level was not honoured, rather than letting each test fail
        // later for an unclear reason.
        Assert.Equal("Level8", rig.ActiveScene);
        rig.T.StepSeconds(1f);
    }

    public void Dispose()
    {
        rig.Dispose();
        File.Delete(prefs);
    }

    private static SpaceShipEndingManager Ending => SpaceShipEndingManager.Current!;

    /// <summary>
    /// Inactive ones are included because a hostage that was hidden after running off still counts.
    /// </summary>
    private static Hostage[] Hostages => Ending.hostagesParent!.GetComponentsInChildren<Hostage>(includeInactive: true);

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    /// <summary>
    /// The first figure stands at (draw + 1) % 5 and the next ones follow. A draw of 4 with two
    /// alive gives points 0 and 1; a draw of 2 with one alive gives 3; with both dead there are no
    /// figures.
    /// </summary>
    [Theory]
    [InlineData(4, 0, new[] { 0, 1 })]
    [InlineData(4, 1, new[] { 0 })]
    [InlineData(2, 1, new[] { 3 })]
    [InlineData(0, 2, new int[0])]
    public void EachHostageStillAliveGetsARunningFigureAtTheStartPointAfterTheDrawWrappingRound(int draw, int dead, int[] points)
    {
        // A second captive beside the level's own, under the same "Hostages" object.
        var template = rig.T.Engine.Content.LoadTemplate("templates/Hostage.template.json");
        EngineObject.Instantiate(template, new Vector3(-4, 0, 90), Quaternion.Identity, Ending.hostagesParent);
        rig.T.Step(2);
        Assert.Equal(2, Hostages.Length);
        Assert.Equal(5, Ending.startPoints.Length);
        // Kills from the front of the list, so with one dead the survivor is the last hostage, the
        // very one hidden next.
        foreach (var h in Hostages.Take(dead))
        {
            h.Kill();
        }

        // A freed hostage that ran off and was hidden still comes to the ship.
        Hostages[^1].SceneObject.SetActive(false);

        Ending.CreateRunningFigures(draw);
        Assert.Equal(points.Length, Ending._aiHostages.Count);
        for (var i = 0; i < points.Length; i++)
        {
            Assert.Equal(Ending.startPoints[points[i]].Position, Ending._aiHostages[i].Transform.Position);
            Assert.Equal(Quaternion.Identity, Ending._aiHostages[i].Transform.Rotation);
            Assert.NotNull(Ending._aiHostages[i].GetComponent<NavigationAgent>());
        }
    }

    [Fact]
    public void TheFiguresGroundIsBakedOnTheStartScreenBeforePlay()
    {
        // A few hundred cells a frame: the start screen's idle seconds are enough for the pad.
        var grids = NavigationWorld.Current.Grids;
        // Exactly one grid may exist, and it must cover every start point as well as the end
        // point, or a figure could be placed off its ground.
        var grid = Assert.Single(grids);
        Assert.All(Ending.startPoints, p => Assert.True(grid.Covers(p.Position)));
        Assert.True(grid.Covers(Ending.endPoint!.Position));
        Assert.False(rig.Game.isGameRunning);
    }

    [Fact]
    public void WithEveryEnemyDownTheFigureRunsRoundTheCargoAboardAndTheShipClosesTakesOffAndWins()
    {
        var ship = Ending.spaceShip!;
        rig.Play();
        rig.T.StepSeconds(1f);
        Assert.Equal(-110f, ship.DoorAngle, 1);
        foreach (var enemy in SceneObject.FindAll<Enemy>())
        {
            enemy.Die(true);
        }

        rig.T.StepUntil(() => Ending._aiHostages.Count > 0, 60 * 40);
        Assert.False(rig.Player.Enabled, "the player stops where the walk turns to its last waypoint");
        var figure = Assert.Single(Ending._aiHostages);
        var agent = figure.GetComponent<NavigationAgent>()!;
        Assert.True(agent.OnGrid);
        // Still the one grid from the start screen: placing the figure did not add a second.
        Assert.Single(NavigationWorld.Current.Grids);
        Assert.True(agent.Corners.Count >= 1, "the cargo stands between the start points and the door");

        // The figure never walks through the cargo or the hull on its way (nothing still and solid at its waist).
        var shipStart = ship.Transform.Position;
        // Negative until the ship may move; then it keeps the time of the first such frame,
        // counted from when the figure appeared.
        var takeOffAt = -1f;
        var start = Time.GameTime;
        var near = new List<Collider>();
        // Runs half a second past the loading time, so the take-off falls inside the loop while
        // the win, a second after it, does not.
        while (Time.GameTime - start < Ending.loadingHostageDuration + 0.5f)
        {
            rig.T.Step();
            if (figure.ActiveSelf && agent.HasPath)
            {
                near.Clear();
                // The sphere reaches from 0.45 to 0.75 above the figure's position, which keeps it
                // clear of level ground underfoot. Triggers are ignored because they block
                // nothing.
                Tetherfall.Platform.Physics.Physics.OverlapSphere(figure.Transform.Position + new Vector3(0, 0.6f, 0), 0.15f, near, Tetherfall.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore);
                // Colliders with a rigidbody are left out as they can move. The predicate accepts
                // any name, so a single one left over fails the test and the message shows what
                // was hit and where.
                Assert.DoesNotContain(near.Where(c => c.AttachedRigidbody is null).Select(c => c.SceneObject.Name + " at " + figure.Transform.Position), n => true);
            }

            if (takeOffAt < 0 && ship.canMove)
            {
                takeOffAt = (float)(Time.GameTime - start);
            }
        }

        Assert.Equal(1, Ending.Boarded);
        Assert.False(figure.ActiveSelf, "aboard");
        Assert.InRange(takeOffAt, Ending.loadingHostageDuration - 0.05f, Ending.loadingHostageDuration + 0.05f);
        Assert.False(rig.Ui.FinishGame, "the win waits a second after the take-off");

        Assert.True(ship._engineSound!.IsPlaying, "the engines roar as it lifts off");
        // Half a second has passed since the take-off; 0.6 s more makes about 1.1 s, just beyond
        // the one-second wait.
        rig.T.StepSeconds(0.6f);
        Assert.Equal(0f, ship.DoorAngle, 1);
        Assert.True(ship.Transform.Position.Y > shipStart.Y + 1f, $"the ship is still at {ship.Transform.Position}");
        Assert.True(rig.Ui.FinishGame);
        Assert.False(rig.Game.loseGame);
        Assert.Contains("level=8", rig.Reported("level_finish"));
    }

    [Fact]
    public void APauseJustAfterTheTakeOffHoldsTheWinUntilPlayGoesOn()
    {
        rig.Play();
        foreach (var enemy in SceneObject.FindAll<Enemy>())
        {
            enemy.Die(true);
        }

        rig.T.StepUntil(() => Ending.HasTakenOff, 60 * 60);
        rig.Tap("UiManager/InPlayPanel/PauseButton");
        Assert.True(rig.Game.pause);
        // Three seconds is well beyond the one-second wait, so only the pause can be holding back
        // the win.
        rig.T.StepSeconds(3f);
        Assert.False(rig.Ui.FinishGame);

        rig.Tap("UiManager/InPlayPanel/Paused/ContinueButton");
        // Much shorter than the wait after the take-off: the wait is expected to have run out
        // during the pause, with only the win itself held.
        rig.T.StepSeconds(0.2f);
        Assert.True(rig.Ui.FinishGame);
    }

    [Fact]
    public void AnEnemyLeftStandingHoldsTheShipUntilItFallsAtTheEndOfTheWalk()
    {
        rig.Play();
        // The one on the rock before the last stand: it waits there, it does not chase.
        var last = rig.Enemy(8);
        foreach (var enemy in SceneObject.FindAll<Enemy>().Where(e => e != last))
        {
            enemy.Die(true);
        }

        // The walk's stop before the last enemy is freed by hand, as a chaser leaving its place would.
        rig.Player.AutoRunThis(last._PositionIndex);
        rig.T.StepUntil(() => rig.Player.m_WaypointIndex >= rig.Player.waypointCount, 60 * 40);
        // The walk is over but one enemy stands, so no figures appear, the player stays enabled
        // and the level is not won.
        Assert.Empty(Ending._aiHostages);
        Assert.True(rig.Player.Enabled);
        Assert.False(rig.Ui.FinishGame);

        last.Die(true);
        rig.T.Step(2);
        Assert.NotEmpty(Ending._aiHostages);
        // The loading time, the second's wait before the win, and 0.2 s to spare.
        rig.T.StepSeconds(Ending.loadingHostageDuration + 1.2f);
        Assert.True(rig.Ui.FinishGame);
    }
}
