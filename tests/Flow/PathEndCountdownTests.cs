using System.Numerics;
using Tetherfall.Platform.Core;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The end of the path with enemies left: the countdown, and a marker on every enemy still alive.</summary>
public class PathEndCountdownTests
{
    /// <summary>Plays level 1 and puts the player at the end of the path with every enemy still there.</summary>
    private static (LevelRig Rig, PathEndCountdown Marks) AtTheEnd()
    {
        var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        var p = rig.Player;
        p.Transform.Position = p.waypoints[^1].Position;
        p.m_WaypointIndex = p.waypointCount;
        rig.T.Step(2);
        return (rig, SceneObject.FindFirst<PathEndCountdown>()!);
    }

    [Fact]
    public void TheCountdownSaysTheSecondsLeftAndTheLevelIsLostWhenItRunsOut()
    {
        var (rig, marks) = AtTheEnd();
        using var _r = rig;
        var label = marks.countdown!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("FINISH THEM! 10", label.Text);

        rig.T.StepSeconds(3.1f);
        Assert.Equal("FINISH THEM! 7", label.Text);
        Assert.False(rig.Game.loseGame);

        rig.T.StepSeconds(7f);
        Assert.True(rig.Game.loseGame);
        rig.T.Step();
        Assert.False(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void EveryEnemyStillAliveIsMarkedAlsoKnockedDownOnARockAndBehindTheCamera()
    {
        var (rig, marks) = AtTheEnd();
        using var _r = rig;
        var enemies = rig.Player._enemies;
        Assert.Equal(enemies.Length, marks.ShownMarkers);

        // The player turns to face what is left, and the camera now turns fully with him.
        Assert.Equal(1f, Tetherfall.Platform.Rendering.VirtualCamera.Active!.turnShare);
        Assert.All(enemies, e => Assert.NotNull(marks.MarkerOf(e)));

        // Level 1's first enemies stand far behind the player at the end: marked at the screen's edge.
        Assert.Contains(enemies, e => marks.MarkerOf(e)!.Value.OffScreen);
        var area = LevelRig.Get("UiManager/InPlayPanel/PathEnd/Markers").RectTransform!.LocalRect.Size;
        foreach (var e in enemies)
        {
            var (at, _) = marks.MarkerOf(e)!.Value;
            Assert.InRange(at.X, marks.edgeMargin - 0.5f, area.X - marks.edgeMargin + 0.5f);
            Assert.InRange(at.Y, marks.edgeMargin - 0.5f, area.Y - marks.edgeMargin + 0.5f);
        }

        // Markers at the edge (most of them here) do not cover one another.
        var edge = enemies.Select(e => marks.MarkerOf(e)!.Value).Where(m => m.OffScreen).Select(m => m.Position).ToList();
        Assert.True(edge.Count >= 2, $"{edge.Count} markers at the edge");
        for (var i = 0; i < edge.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                Assert.True(Vector2.Distance(edge[i], edge[j]) >= 72f, $"edge markers at {edge[i]} and {edge[j]} overlap");
            }
        }

        // Knocked down, lying on its rock, an enemy still counts: still marked. A dead one is not.
        var last = enemies[^1];
        last.KnockDown();
        rig.T.StepSeconds(1f);
        Assert.False(last.IsDead);
        Assert.NotNull(marks.MarkerOf(last));
        Assert.Equal(enemies.Length, marks.ShownMarkers);

        enemies[0].Die(false);
        rig.T.Step(2);
        Assert.Null(marks.MarkerOf(enemies[0]));
        Assert.Equal(enemies.Length - 1, marks.ShownMarkers);
    }

    [Fact]
    public void NothingIsMarkedWhileThePlayerWalks()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.T.StepSeconds(2f);
        var marks = SceneObject.FindFirst<PathEndCountdown>()!;
        Assert.Equal(0, marks.ShownMarkers);
        Assert.False(marks.countdown!.SceneObject.ActiveInHierarchy);
    }
}
