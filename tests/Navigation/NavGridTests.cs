/*
 * Checks path finding on a walkability grid, first on a hand-made field and then on grids baked
 * from box colliders. The hand-made field gives exact cells to reason about, so paths, refusals
 * and same-cell moves can be checked without physics. The baking tests put boxes into a test
 * engine, step it, and compare what the grid calls walkable or reachable, including a bake done in
 * small portions.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Navigation;

public sealed class NavGridTests
{
    // A field of 20 x 10 cells of one unit with a wall across x = 10, open at the top rows unless closed.
    private static NavGrid Field(bool closed)
    {
        var walk = new bool[20 * 10];
        for (var z = 0; z < 10; z++)
        {
            for (var x = 0; x < 20; x++)
            {
                // Cells are stored row by row, so a cell's index is z * width + x. The wall fills
                // column 10, which covers x from 10 to 11, and its gap is rows 8 and 9.
                walk[(z * 20) + x] = x != 10 || (!closed && z >= 8);
            }
        }

        return new NavGrid(Vector2.Zero, 20, 10, 1f, walk);
    }

    /// <summary>
    /// Sums the legs on the ground plane, ignoring height. The start is passed separately because
    /// the path does not hold it; from then moves along as the end of the last leg.
    /// </summary>
    private static float Length(Vector3 from, List<Vector3> path)
    {
        var total = 0f;
        foreach (var p in path)
        {
            total += Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(p.X, p.Z));
            from = p;
        }

        return total;
    }

    [Fact]
    public void APathGoesRoundTheWallThroughItsGapInAFewStraightLegs()
    {
        var grid = Field(closed: false);
        var from = new Vector3(2.5f, 0, 2.5f);
        var to = new Vector3(17.5f, 0, 2.5f);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(from, to, path));
        Assert.Equal(to, path[^1]);
        Assert.Contains(path, p => p.Z >= 8f && MathF.Abs(p.X - 10.5f) < 1.5f);
        // The path ends at the goal and leaves out the start, so a way round the wall needs at
        // least one corner plus the goal.
        Assert.InRange(path.Count, 2, 4);
        var at = from;
        foreach (var p in path)
        {
            Assert.True(grid.Clear(at, p), $"the leg {at} -> {p} crosses the wall");
            at = p;
        }

        // Round the wall, yet not much longer than the shortest walk through the gap (about 2 x 10).
        Assert.InRange(Length(from, path), 19f, 21f);
    }

    /// <summary>
    /// In the second case x = 10.5 falls in the wall's column although the gap is open; in the
    /// third the start at x = -3 is off the grid.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 17.5f)]
    [InlineData(false, 2.5f, 10.5f)]
    [InlineData(false, -3f, 17.5f)]
    public void NoPathToAPointBehindAClosedWallInsideAWallOrOffTheGrid(bool closed, float fromX, float toX)
    {
        var grid = Field(closed);
        // A leftover point goes in first, so the Empty check proves that a failed search clears
        // the caller's list.
        var path = new List<Vector3> { Vector3.One };
        var from = new Vector3(fromX, 0, 2.5f);
        var to = new Vector3(toX, 0, 2.5f);
        Assert.False(grid.FindPath(from, to, path));
        Assert.Empty(path);
        Assert.False(grid.Reachable(from, to));
    }

    [Fact]
    public void APathWithinOneCellIsTheEndPointAlone()
    {
        var grid = Field(closed: false);
        var path = new List<Vector3> { Vector3.One };
        // Both points fall in cell (2, 2), so no corner is needed and the exact end point, not the
        // cell's centre, is returned.
        var to = new Vector3(2.8f, 0, 2.9f);
        Assert.True(grid.FindPath(new Vector3(2.2f, 0, 2.1f), to, path));
        Assert.Equal(new[] { to }, path);
    }

    [Fact]
    public void BakingFindsTheFloorAndTheStaticWallOnItButNotAMovingBody()
    {
        using var t = new TestEngine();
        // The floor's top is at y = 0. The wall covers x from -0.5 to 0.5 and z from -6 to 6, with
        // its top at y = 2.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));
        var ball = Box("Loose Crate", new Vector3(5, 0.5f, 5), new Vector3(1, 1, 1));
        ball.AddComponent<Rigidbody>();
        t.Step(2);

        var grid = NavGrid.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0.5f, top: 10f);
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(grid.Reachable(new Vector3(-5, 0, 0), new Vector3(0, 0, 0)), "the wall's top is no step up from the floor");
        // This point is only 0.1 beyond the wall's face, closer than an agent's body may come.
        Assert.False(grid.IsWalkable(new Vector3(0.6f, 0, 3)), "an agent's radius keeps off the wall");
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 5)), "a moving body is steered round, not baked");

        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        // The wall ends at z = 6 and -6, so a way to the other side must have a corner beyond one
        // of them.
        Assert.Contains(path, p => MathF.Abs(p.Z) > 6f);
    }

    [Fact]
    public void ABakeDoneAFewCellsAtATimeMakesTheSameGridAsOneInOneGo()
    {
        using var t = new TestEngine();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));
        // A low block with its top at 0.4 gives the two grids a second floor height to agree on.
        Box("Step", new Vector3(5, 0.2f, -5), new Vector3(3, 0.4f, 3));
        t.Step(2);

        var whole = NavGrid.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0.5f, top: 10f);
        var baker = new NavGrid.Baker(new Vector2(-10, -10), new Vector2(10, 10), 0.5f, top: 10f);
        var steps = 0;
        while (!baker.Step(7))
        {
            steps++;
        }

        // 40 x 40 cells are 1600, and 1600 / 7 is 228 with 4 left over: 228 calls return false and
        // the next one finishes. With an even division the last full portion would itself return
        // true, hence the one taken off.
        Assert.Equal((40 * 40 / 7) - (40 * 40 % 7 == 0 ? 1 : 0), steps);
        var stepped = baker.Finish();
        Assert.Same(stepped, baker.Finish());
        for (var z = 0; z < whole.Depth; z++)
        {
            for (var x = 0; x < whole.Width; x++)
            {
                Assert.Equal(whole.IsWalkable(x, z), stepped.IsWalkable(x, z));
                // Centres are compared only where there is ground to stand on.
                if (whole.IsWalkable(x, z))
                {
                    Assert.Equal(whole.CentreOf(x, z), stepped.CentreOf(x, z));
                }
            }
        }
    }

    /// <summary>
    /// The size is given as the object's scale and the position is the box's centre. Without a
    /// Rigidbody the box counts as static and is baked; a test that wants a moving body adds one.
    /// </summary>
    internal static SceneObject Box(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }
}
