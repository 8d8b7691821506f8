/*
 * Runs navigation agents frame by frame over a baked floor and checks where they actually go. The
 * constructor lays the floor, each test adds its obstacles, steps the engine, and only then
 * creates agents and asks for destinations. Paths are checked straight after the request, and
 * positions are then sampled after each step, so a brief pass through a wall or another agent is
 * caught as well as a wrong end position.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Navigation;

/// <summary>Agents on ground baked from static colliders: the way round what stands in it, and round each other.</summary>
public sealed class NavigationSteeringTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine and floor.
    /// </summary>
    private readonly TestEngine t = new();

    public NavigationSteeringTests()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
    }

    public void Dispose() => t.Dispose();

    private static SceneObject Box(string name, Vector3 at, Vector3 size) => NavGridTests.Box(name, at, size);

    /// <summary>
    /// The radius of 0.35 matters to the checks below: two agents touch when their centres are 0.7
    /// apart.
    /// </summary>
    private static NavigationAgent Agent(Vector3 at, float speed = 4f)
    {
        var o = new SceneObject("Runner");
        o.Transform.Position = at;
        var a = o.AddComponent<NavigationAgent>();
        a.speed = speed;
        a.acceleration = 20f;
        a.radius = 0.35f;
        return a;
    }

    [Fact]
    public void AnAgentGoesRoundAWallToItsFarSideAndNeverThroughIt()
    {
        // A wall across the way, open only past its ends at x = +-6.
        Box("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 1));
        t.Step(2);
        var agent = Agent(new Vector3(1, 0, -5));
        var goal = new Vector3(1, 0, 5);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.OnGrid);
        // The corners are there as soon as SetDestination returns, before any further step.
        Assert.Contains(agent.Corners, c => MathF.Abs(c.X) > 6f);

        var frames = 0;
        // The frame limit keeps a stuck agent from hanging the test; the HasArrived check after
        // the loop then reports where it stopped.
        while (!agent.HasArrived && frames++ < 60 * 12)
        {
            t.Step();
            var p = agent.Transform.Position;
            // The wall's half sizes, 6 and 0.5, are grown by the agent's radius, so its body and
            // not just its centre must stay out.
            var inside = MathF.Abs(p.X) < 6f + agent.radius && MathF.Abs(p.Z) < 0.5f + agent.radius;
            Assert.False(inside, $"the agent is in the wall at {p}");
        }

        Assert.True(agent.HasArrived, $"stuck at {agent.Transform.Position}");

        // Round the wall's end and back: about 2 x 7.6, not the 10 straight through.
        Assert.InRange(frames * TestEngine.FrameTime * agent.speed, 14f, 20f);
    }

    [Fact]
    public void AnAgentAskedForAPlaceWalledInAllRoundStaysWhereItIs()
    {
        // Four walls centred on x = 2 and 8 and z = 3 and 9 overlap at their corners, closing a
        // pen round the goal at (5, 6).
        foreach (var (at, size) in new[]
                 {
                     (new Vector3(5, 1, 3), new Vector3(6, 2, 0.6f)), (new Vector3(5, 1, 9), new Vector3(6, 2, 0.6f)),
                     (new Vector3(2, 1, 6), new Vector3(0.6f, 2, 6)), (new Vector3(8, 1, 6), new Vector3(0.6f, 2, 6)),
                 })
        {
            Box("Pen", at, size);
        }

        t.Step(2);
        var agent = Agent(new Vector3(-5, 0, -5));
        Assert.False(agent.SetDestination(new Vector3(5, 0, 6)));
        // A refused destination leaves no path behind, which is why the position must be exactly
        // unchanged after 60 frames.
        Assert.False(agent.HasPath);
        t.Step(60);
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);

        // Outside the pen it goes as asked.
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 5)));
    }

    /// <summary>
    /// Each row holds a name, the starts and the goals, matched by index. The names also steer the
    /// test: a leading "one" slows the second agent, and "door" selects the checks for a shared
    /// goal.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[]> Meetings => new()
    {
        { "two head on", new[] { new Vector3(0, 0, -6), new Vector3(0, 0, 6) }, new[] { new Vector3(0, 0, 6), new Vector3(0, 0, -6) } },
        { "one overtaking a slower one", new[] { new Vector3(0, 0, -8), new Vector3(0, 0, -5) }, new[] { new Vector3(0, 0, 8), new Vector3(0, 0, 9) } },
        { "six across a circle", Circle(6, 6f, 0f), Circle(6, 6f, MathF.PI) },
        { "five to one door", Circle(5, 7f, 0.3f), Enumerable.Repeat(new Vector3(0, 0, 0), 5).ToArray() },
    };

    /// <summary>
    /// Spaces n points evenly on a circle, beginning at the angle turn in radians. Turning by PI
    /// gives each point its opposite, so (6, 0, 0) is sent to (-6, 0, 0) and all six ways cross in
    /// the middle.
    /// </summary>
    private static Vector3[] Circle(int n, float r, float turn)
        => Enumerable.Range(0, n).Select(i => new Vector3(r * MathF.Cos(turn + (i * MathF.Tau / n)), 0, r * MathF.Sin(turn + (i * MathF.Tau / n)))).ToArray();

    [Theory]
    [MemberData(nameof(Meetings))]
    public void AgentsThatMeetOnTheirWaysPassEachOtherWithoutEverStandingInsideOneAnother(string meeting, Vector3[] from, Vector3[] to)
    {
        t.Step(2);
        // Only the agent ahead in the overtaking case gets 1.5; the one behind it does 4 and has
        // to pass.
        var agents = from.Select((p, i) => Agent(p, speed: meeting.StartsWith("one") && i == 1 ? 1.5f : 4f)).ToArray();
        for (var i = 0; i < agents.Length; i++)
        {
            // Far smaller than the 0.7 between two touching agents, so no two can count as arrived
            // at the same point.
            agents[i].stoppingDistance = 0.1f;
            Assert.True(agents[i].SetDestination(to[i]));
        }

        var closest = float.PositiveInfinity;
        // Runs all 720 frames without stopping early, so agents that have arrived are still
        // checked while others pass them.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            t.Step();
            for (var i = 0; i < agents.Length; i++)
            {
                for (var j = i + 1; j < agents.Length; j++)
                {
                    var a = agents[i].Transform.Position;
                    var b = agents[j].Transform.Position;
                    closest = MathF.Min(closest, Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
                }
            }
        }

        // 0.7 is twice the radius; the thousandth allows for rounding.
        Assert.True(closest >= 0.7f - 1e-3f, $"{meeting}: two agents came within {closest:0.###} of each other");
        if (!meeting.Contains("door"))
        {
            Assert.All(agents, a => Assert.True(a.HasArrived, $"{meeting}: an agent is stuck at {a.Transform.Position} going to {a.Destination} (has path {a.HasPath}, velocity {a.Velocity}); all: {string.Join(" ", agents.Select(x => x.Transform.Position))}"));
        }
        else
        {
            // One stands at the door; the others wait round it, none far.
            Assert.Single(agents, a => a.HasArrived);
            // The waiting agents cannot reach the shared goal, but they must still gather near it
            // rather than stop far off.
            Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, to[0]) < 2.5f, $"an agent hangs back at {a.Transform.Position}"));
        }
    }
}
