using System.Numerics;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Platform.Navigation;

/// <summary>
/// A walkable grid on the ground plane: square cells, each walkable or not, found by A* over the eight
/// neighbours (no corner cutting) and smoothed by dropping every corner the straight line can skip.
/// Baked from the static colliders of a loaded scene, or made from a map in tests and tools.
/// </summary>
public sealed class NavGrid
{
    private static readonly (int Dx, int Dz, float Cost)[] Steps =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    };

    private readonly bool[] walkable;
    private readonly float[] heights;

    // Search state, kept between searches so a search makes no garbage.
    private readonly float[] cost;
    private readonly int[] cameFrom;
    private readonly int[] visitedIn;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> cells = new();
    private int search;

    public NavGrid(Vector2 origin, int width, int depth, float cellSize, bool[] walkable, float[]? heights = null)
    {
        if (width <= 0 || depth <= 0 || !(cellSize > 0f) || walkable.Length != width * depth)
        {
            throw new ArgumentException($"a grid of {width} x {depth} cells of {cellSize} needs {width * depth} cells, got {walkable.Length}");
        }

        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        this.walkable = walkable;
        this.heights = heights ?? new float[walkable.Length];
        cost = new float[walkable.Length];
        cameFrom = new int[walkable.Length];
        visitedIn = new int[walkable.Length];
    }

    /// <summary>The corner of cell (0, 0) on the ground plane (x, z).</summary>
    public Vector2 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int WalkableCount => walkable.Count(w => w);

    /// <summary>The highest step between neighbouring cells an agent takes; a higher one is a wall or a drop.</summary>
    public float MaxStep { get; set; } = 0.45f;

    private bool StepsBetween(int a, int b) => MathF.Abs(heights[a] - heights[b]) <= MaxStep;

    /// <summary>
    /// Bakes the ground under <paramref name="min"/>..<paramref name="max"/> (x, z): a cell is walkable when a
    /// ray from above meets solid ground facing up and nothing solid stands on it within an agent's radius
    /// and height. Bodies (dynamic or kinematic) and what an animator moves (crates, trapdoors, door leaves) are neither ground nor obstacles: they move, and are steered round or opened, not baked.
    /// </summary>
    public static NavGrid Bake(Vector2 min, Vector2 max, float cellSize, float top, float agentRadius = 0.35f, float agentHeight = 1.8f, int layerMask = Physics.Physics.AllLayers)
        => new Baker(min, max, cellSize, top, agentRadius, agentHeight, layerMask).Finish();

    /// <summary>
    /// A bake done a few cells at a time (<see cref="Step"/>), so a grid can be made over the frames of an
    /// idle moment rather than in one; <see cref="Finish"/> bakes what is left and gives the grid.
    /// </summary>
    public sealed class Baker
    {
        private readonly Vector2 min;
        private readonly float cellSize;
        private readonly float top;
        private readonly float agentRadius;
        private readonly float agentHeight;
        private readonly int layerMask;
        private readonly bool[] walk;
        private readonly float[] heights;
        private readonly List<RaycastHit> hits = new();
        private readonly List<Collider> near = new();
        private NavGrid? grid;
        private int next;

        public Baker(Vector2 min, Vector2 max, float cellSize, float top, float agentRadius = 0.35f, float agentHeight = 1.8f, int layerMask = Physics.Physics.AllLayers)
        {
            this.min = min;
            this.cellSize = cellSize;
            this.top = top;
            this.agentRadius = agentRadius;
            this.agentHeight = agentHeight;
            this.layerMask = layerMask;
            Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
            Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
            walk = new bool[Width * Depth];
            heights = new float[Width * Depth];
        }

        public int Width { get; }

        public int Depth { get; }

        /// <summary>The corner of the area baked and its far corner (x, z).</summary>
        public Vector2 Min => min;

        public Vector2 Max => min + (new Vector2(Width, Depth) * cellSize);

        public bool Done => next >= walk.Length;

        /// <summary>Bakes up to <paramref name="cells"/> more cells; true once every cell is baked.</summary>
        public bool Step(int cells)
        {
            for (var end = Math.Min(walk.Length, next + Math.Max(1, cells)); next < end; next++)
            {
                BakeCell(next % Width, next / Width);
            }

            return Done;
        }

        public NavGrid Finish()
        {
            Step(int.MaxValue - next);
            return grid ??= new NavGrid(min, Width, Depth, cellSize, walk, heights);
        }

        private void BakeCell(int x, int z)
        {
            var cx = min.X + ((x + 0.5f) * cellSize);
            var cz = min.Y + ((z + 0.5f) * cellSize);
            if (!GroundAt(new Vector3(cx, top, cz), top + 50f, layerMask, hits, out var ground))
            {
                return;
            }

            heights[(z * Width) + x] = ground;
            var blocked = false;
            for (var h = agentRadius + 0.05f; h < agentHeight && !blocked; h += agentRadius)
            {
                near.Clear();
                Physics.Physics.OverlapSphere(new Vector3(cx, ground + h, cz), agentRadius, near, layerMask, QueryTriggerInteraction.Ignore);
                foreach (var c in near)
                {
                    if (IsStatic(c))
                    {
                        blocked = true;
                        break;
                    }
                }
            }

            walk[(z * Width) + x] = !blocked;
        }
    }

    // Only colliders without a body and not under an animator are the level's own: anything else (a crate,
    // a trapdoor, a door's leaf) moves.
    private static bool IsStatic(Collider c) => c.AttachedRigidbody is null && c.GetComponentInParent<Tetherfall.Platform.Animation.Animator>() is null;

    private static bool GroundAt(Vector3 from, float reach, int layerMask, List<RaycastHit> hits, out float height)
    {
        height = 0f;
        hits.Clear();
        Physics.Physics.RaycastAll(from, -Vector3.UnitY, hits, reach, layerMask, QueryTriggerInteraction.Ignore);
        var best = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            if (hit.Collider is { } c && IsStatic(c) && hit.Distance < best)
            {
                best = hit.Distance;
                height = hit.Point.Y;
                if (hit.Normal.Y < 0.7f)
                {
                    // The nearest thing from above is a wall or a slope too steep to walk.
                    best = float.NaN;
                }
            }
        }

        return float.IsFinite(best);
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && walkable[(z * Width) + x];

    public bool IsWalkable(Vector3 point) => CellOf(point) is var (x, z) && IsWalkable(x, z);

    public (int X, int Z) CellOf(Vector3 point)
        => ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    public Vector3 CentreOf(int x, int z)
        => new(Origin.X + ((x + 0.5f) * CellSize), heights[(z * Width) + x], Origin.Y + ((z + 0.5f) * CellSize));

    /// <summary>Whether the grid's cells cover the point (walkable or not).</summary>
    public bool Covers(Vector3 point) => CellOf(point) is var (x, z) && InBounds(x, z);

    /// <summary>
    /// The centre of the walkable cell nearest <paramref name="point"/> within <paramref name="reach"/>
    /// (the point itself when its cell is walkable), or false when there is none that near.
    /// </summary>
    public bool NearestWalkable(Vector3 point, float reach, out Vector3 nearest)
    {
        nearest = point;
        var (cx, cz) = CellOf(point);
        if (IsWalkable(cx, cz))
        {
            return true;
        }

        var rings = (int)MathF.Ceiling(reach / CellSize);
        var best = float.PositiveInfinity;
        for (var ring = 1; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !IsWalkable(cx + dx, cz + dz))
                    {
                        continue;
                    }

                    var centre = CentreOf(cx + dx, cz + dz);
                    var d = new Vector2(centre.X - point.X, centre.Z - point.Z).LengthSquared();
                    if (d < best && d <= reach * reach)
                    {
                        best = d;
                        nearest = new Vector3(centre.X, point.Y, centre.Z);
                    }
                }
            }

            // A nearer cell can lie one ring further out only diagonally; one more ring settles it.
            if (float.IsFinite(best) && ring * CellSize > MathF.Sqrt(best) + CellSize)
            {
                break;
            }
        }

        return float.IsFinite(best);
    }

    /// <summary>Whether a walk from one point to the other exists on the grid.</summary>
    public bool Reachable(Vector3 from, Vector3 to) => Search(from, to);

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> as corners (the end point last), or
    /// false with <paramref name="path"/> empty when either point is off the walkable cells or no walk joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (!Search(from, to))
        {
            return false;
        }

        // The cells from the end back to the start, then the corners a straight line cannot skip.
        cells.Clear();
        var (ex, ez) = CellOf(to);
        for (var c = (ez * Width) + ex; c >= 0; c = cameFrom[c])
        {
            cells.Add(c);
        }

        cells.Reverse();

        // Only the cells where the walk turns can be corners; the straight runs between them are dropped
        // first, so the line checks run over a handful of candidates, not every cell.
        var turns = 0;
        for (var i = 1; i < cells.Count - 1; i++)
        {
            if (cells[i] - cells[i - 1] != cells[i + 1] - cells[i])
            {
                cells[++turns] = cells[i];
            }
        }

        // A walk within one cell has no other to keep.
        if (cells.Count > 1)
        {
            cells[++turns] = cells[^1];
        }

        cells.RemoveRange(turns + 1, cells.Count - turns - 1);

        var anchor = from;
        for (var i = 1; i < cells.Count - 1; i++)
        {
            var next = CentreOf(cells[i + 1] % Width, cells[i + 1] / Width);
            if (!Clear(anchor, next))
            {
                var corner = CentreOf(cells[i] % Width, cells[i] / Width);
                path.Add(corner);
                anchor = corner;
            }
        }

        path.Add(to);
        return true;
    }

    private bool Search(Vector3 fromPoint, Vector3 toPoint)
    {
        var (sx, sz) = CellOf(fromPoint);
        var (ex, ez) = CellOf(toPoint);
        if (!IsWalkable(sx, sz) || !IsWalkable(ex, ez))
        {
            return false;
        }

        search++;
        open.Clear();
        var start = (sz * Width) + sx;
        var goal = (ez * Width) + ex;
        Visit(start, 0f, -1);
        open.Enqueue(start, Heuristic(sx, sz, ex, ez));
        while (open.TryDequeue(out var cell, out var priority))
        {
            if (cell == goal)
            {
                return true;
            }

            var x = cell % Width;
            var z = cell / Width;
            if (priority - Heuristic(x, z, ex, ez) > cost[cell] + 1e-4f)
            {
                continue;
            }

            foreach (var (dx, dz, step) in Steps)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (!IsWalkable(nx, nz) || (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))))
                {
                    continue;
                }

                var n = (nz * Width) + nx;
                if (!StepsBetween(cell, n))
                {
                    continue;
                }

                var g = cost[cell] + step;
                if (visitedIn[n] == search && g >= cost[n])
                {
                    continue;
                }

                Visit(n, g, cell);
                open.Enqueue(n, g + Heuristic(nx, nz, ex, ez));
            }
        }

        return false;
    }

    private void Visit(int cell, float g, int from)
    {
        visitedIn[cell] = search;
        cost[cell] = g;
        cameFrom[cell] = from;
    }

    // Octile distance: exact on an eight-way grid without obstacles, so the search stays optimal.
    private static float Heuristic(int x, int z, int ex, int ez)
    {
        var dx = Math.Abs(x - ex);
        var dz = Math.Abs(z - ez);
        return Math.Max(dx, dz) + ((MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz));
    }

    /// <summary>Whether the straight line between two points crosses walkable cells only (sampled at a quarter cell).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var samples = Math.Max(1, (int)MathF.Ceiling(d.Length() / (CellSize * 0.25f)));
        var last = -1;
        for (var i = 0; i <= samples; i++)
        {
            var p = a + ((b - a) * (i / (float)samples));
            var (x, z) = CellOf(p);
            if (IsWalkable(x, z))
            {
                var here = (z * Width) + x;
                if (last >= 0 && !StepsBetween(last, here))
                {
                    return false;
                }

                last = here;
            }

            if (!IsWalkable(x, z) || !IsWalkable(CellOf(p + new Vector3(CellSize * 0.3f, 0, 0))) || !IsWalkable(CellOf(p - new Vector3(CellSize * 0.3f, 0, 0)))
                || !IsWalkable(CellOf(p + new Vector3(0, 0, CellSize * 0.3f))) || !IsWalkable(CellOf(p - new Vector3(0, 0, CellSize * 0.3f))))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsWalkable((int X, int Z) cell) => IsWalkable(cell.X, cell.Z);
}
