/*
 * Checks that a navigation agent travels to its destination on the ground plane within its speed
 * limit, reports arrival once and holds still when it should. Agent builds a runner with a chosen
 * speed and acceleration, SetDestination gives it a goal, and the engine's steps then move it.
 * Positions are compared after known amounts of game time.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class NavigationAgentTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private static NavigationAgent Agent(Vector3 at, float speed = 4f, float acceleration = 8f)
    {
        var o = new SceneObject("Runner");
        o.Transform.Position = at;
        var a = o.AddComponent<NavigationAgent>();
        a.speed = speed;
        a.acceleration = acceleration;
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void TheAgentArrivesOnTheGroundPlaneAndStopsAtItsStoppingDistance(float stoppingDistance)
    {
        var agent = Agent(new Vector3(0, 1, 0));
        agent.stoppingDistance = stoppingDistance;
        var arrivals = 0;
        agent.Arrived += _ => arrivals++;
        // The horizontal offset (12, 16) has length 20, and the height of 5 must be ignored. At 4
        // units per second even the shorter trip of 18.5 units takes over 4.6 seconds, so the
        // agent cannot have arrived at 4.5.
        var goal = new Vector3(12, 5, 16);
        Assert.True(agent.SetDestination(goal));

        // 20 units at 4 per second, plus the time to speed up and to brake.
        t.StepSeconds(4.5f);
        Assert.False(agent.HasArrived);
        t.StepSeconds(2f);
        Assert.True(agent.HasArrived);
        Assert.Equal(1, arrivals);

        var p = agent.Transform.Position;
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(stoppingDistance, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z)), 2);

        // It faces where it went.
        var heading = Vector3.Normalize(new Vector3(goal.X, 0, goal.Z));
        Assert.True(Vector3.Dot(agent.Transform.Forward, heading) > 0.999f);

        // Further steps show that an agent at rest neither drifts nor raises Arrived again.
        t.Step(30);
        Assert.Equal(p, agent.Transform.Position);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void NeverFasterThanItsSpeedAndHeldWhenStopped()
    {
        // An acceleration of 100 reaches speed 3 in 0.03 seconds, so nearly the whole second is at
        // full speed and the distance comes out close to 3.
        var agent = Agent(Vector3.Zero, speed: 3f, acceleration: 100f);
        agent.SetDestination(new Vector3(0, 0, 30));
        var last = agent.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            t.Step();
            var moved = Vector3.Distance(last, agent.Transform.Position);
            Assert.True(moved <= 3f * TestEngine.FrameTime + 1e-4f);
            last = agent.Transform.Position;
        }

        Assert.Equal(3f, agent.Transform.Position.Z, 1);

        agent.IsStopped = true;
        t.Step(30);
        Assert.Equal(last, agent.Transform.Position);

        // No new destination is given, so the agent must have kept its old one while stopped.
        agent.IsStopped = false;
        t.Step(30);
        Assert.True(agent.Transform.Position.Z > last.Z);

        // Paused game time holds the agent too.
        t.Engine.Time.TimeScale = 0f;
        last = agent.Transform.Position;
        t.Step(30);
        Assert.Equal(last, agent.Transform.Position);
    }

    [Fact]
    public void WithoutADestinationNothingMoves()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        t.Step(30);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        Assert.False(agent.HasArrived);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        // A destination that is not a number is refused through the return value, not by an
        // exception.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }
}
