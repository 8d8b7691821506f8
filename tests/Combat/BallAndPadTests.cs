/*
 * Tries two placed templates on a CombatRange, which supplies the engine, the game manager and the
 * enemies. The ball test compares an enemy in the line of fire with one four units to its side;
 * the pad test moves a tagged walker across the pad and looks for a new child object.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Xunit;

namespace Tetherfall.Tests.Combat;

/// <summary>The launched ball and the jump pad on the combat range.</summary>
public sealed class BallAndPadTests
{
    [Fact]
    public void TheLaunchedBallKillsTheEnemyItStrikesAndLeavesTheOneBesideItsPath()
    {
        using var r = new CombatRange();
        var placed = r.Place("templates/combat/PandollBall.template.json", new Vector3(20, 0, 0));
        var struck = r.PlaceEnemy(new Vector3(20, 0, 7));
        var beside = r.PlaceEnemy(new Vector3(24, 0, 7));
        var ball = placed.Transform.Find("Ball")!.GetComponent<PandollBall>()!;
        // A second passes before Shot, so a kill by a ball that moves unasked would show up here.
        r.T.StepSeconds(1f);
        Assert.False(struck.IsDead, "the ball waits for its wiring");

        ball.Shot();
        r.T.StepSeconds(2f);
        Assert.True(struck.IsDead, $"ball at {ball.Transform.Position}, enemy down {struck.IsDown}");
        Assert.False(beside.IsDead);
        Assert.Equal(1, r.Game.EnemyDown);
    }

    [Fact]
    public void ThePlayerSteppingOnTheJumpPadSetsOffItsBurst()
    {
        using var r = new CombatRange();
        var pad = r.Place("templates/combat/JumpPad.template.json", new Vector3(-20, 0, 0));
        var walker = new SceneObject("Walker") { Tag = "Player" };
        walker.Transform.Position = new Vector3(-20, 0.5f, -4);
        walker.AddComponent<BoxCollider>();
        var body = walker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        r.T.Step(2);
        // Counted after the pad has settled, so that only what the walker sets off makes a
        // difference.
        var children = pad.Transform.ChildCount;

        // Sixty steps of 0.1 carry the walker from z -4 to z 2, across the pad at z 0.
        for (var i = 0; i < 60; i++)
        {
            walker.Transform.Position += new Vector3(0, 0, 0.1f);
            r.T.Step();
        }

        Assert.Equal(children + 1, pad.Transform.ChildCount);
    }
}
