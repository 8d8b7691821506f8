/*
 * Moves transforms along waypoint paths and compares their positions with points worked out by
 * hand. Straight, curved and component-configured paths are covered, the last through the public
 * fields of TweenPathAnimation followed by CreateTween. Positions reached in mid-run are compared
 * by distance with a small tolerance, because they come from summed frame times.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class PathTweenTests : IDisposable
{
    private readonly TestEngine te = new();

    public void Dispose() => te.Dispose();

    [Fact]
    public void ALinearPathRunsAtEvenSpeedAndReportsEachWaypointOnce()
    {
        var t = new SceneObject("Walker").Transform;
        var reached = new List<int>();
        var path = t.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 2, 0) }, 3f).SetEase(Ease.Linear)
            .OnWaypointChange(reached.Add);
        Assert.True(path.IsPath);

        te.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), t.Position) < 1e-3f, $"at {t.Position}");
        te.StepSeconds(1.5f);
        // The legs are 1 and 2 units long, 3 units in 3 s, so one unit a second. After 2 s the
        // first leg is done and half of the second.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), t.Position) < 1e-3f, $"at {t.Position}");
        te.StepSeconds(1.1f);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
        // Waypoint 0 is the starting position; the two given points are 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, reached);
    }

    [Fact]
    public void GoingToAWaypointPutsACurvedPathOnThatPointAndLeavesItPaused()
    {
        var t = new SceneObject("Flyer").Transform;
        var points = new[] { new Vector3(2, 1, 0), new Vector3(4, 0, 0), new Vector3(6, 1, 0) };
        var path = t.TweenPath(points, 2f, PathType.CatmullRom).SetEase(Ease.Linear).SetAutoKill(false);
        te.Step();

        for (var i = 0; i < points.Length; i++)
        {
            // Path indices are one ahead of the array, since index 0 is the start.
            path.GotoWaypoint(i + 1);
            Assert.True(Vector3.Distance(points[i], t.Position) < 1e-3f, $"waypoint {i + 1}: at {t.Position}");
            Assert.False(path.IsPlaying);
        }

        path.GotoWaypoint(0);
        Assert.Equal(Vector3.Zero, t.Position);
        path.Goto(0.2f);
        // The point on the straight line from the start to the first waypoint that has the same X
        // as the transform, so the distance below measures how far the curve bends away.
        var straight = Vector3.Lerp(Vector3.Zero, points[0], t.Position.X / points[0].X);
        Assert.True(Vector3.Distance(straight, t.Position) > 0.01f, "a curved path should leave the straight line between points");
    }

    [Fact]
    public void AConfiguredLocalPathMovesRelativeToItsParent()
    {
        var parent = new SceneObject("Rail").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var rider = new SceneObject("Rider").Transform;
        rider.SetParent(parent, false);
        var anim = rider.SceneObject.AddComponent<TweenPathAnimation>();
        anim.waypoints = new List<Vector3> { new(0, 0, 4) };
        anim.isLocal = true;
        anim.isRelative = true;
        anim.duration = 1f;
        anim.easeType = Ease.Linear;
        anim.CreateTween();

        te.StepSeconds(0.5f);
        // Half of the local 4 units gives Z = 2, and the parent adds 10 on X.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 2), rider.Position) < 1e-3f, $"at {rider.Position}");
        Assert.Same(rider, anim.TweenTarget);
        anim.GotoWaypoint(1);
        Assert.Equal(new Vector3(0, 0, 4), rider.LocalPosition);
    }
}
