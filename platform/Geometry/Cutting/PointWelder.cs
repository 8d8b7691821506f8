using System.Numerics;
using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// Gives one id to points closer than a tolerance: a hash of grid cells twice the tolerance wide, where a
/// point looks in its own cell and in the neighbour cells it is nearer to than half a cell. Reused
/// between cuts without allocating once its tables have grown.
/// </summary>
internal sealed class PointWelder
{
    private readonly Dictionary<long, int> heads = new();
    private readonly List<int> next = new();
    private readonly List<Vector3> points = new();
    private float cell = 1f;
    private float inverseCell = 1f;
    private float toleranceSquared;

    public int Count => points.Count;

    public ReadOnlySpan<Vector3> Points => CollectionsMarshal.AsSpan(points);

    public Vector3 this[int id] => points[id];

    public void Reset(float tolerance)
    {
        heads.Clear();
        next.Clear();
        points.Clear();
        cell = MathF.Max(tolerance, 1e-30f) * 2f;
        inverseCell = 1f / cell;
        toleranceSquared = tolerance * tolerance;
    }

    /// <summary>The id of a stored point within the tolerance of <paramref name="p"/>, or a new id for it.</summary>
    public int Weld(Vector3 p)
    {
        var fx = p.X * inverseCell;
        var fy = p.Y * inverseCell;
        var fz = p.Z * inverseCell;
        var cx = (long)MathF.Floor(fx);
        var cy = (long)MathF.Floor(fy);
        var cz = (long)MathF.Floor(fz);
        var nx = fx - cx < 0.5f ? cx - 1 : cx + 1;
        var ny = fy - cy < 0.5f ? cy - 1 : cy + 1;
        var nz = fz - cz < 0.5f ? cz - 1 : cz + 1;
        for (var i = 0; i < 8; i++)
        {
            var key = Key((i & 1) == 0 ? cx : nx, (i & 2) == 0 ? cy : ny, (i & 4) == 0 ? cz : nz);
            if (!heads.TryGetValue(key, out var id))
            {
                continue;
            }

            for (; id >= 0; id = next[id])
            {
                if (Vector3.DistanceSquared(points[id], p) <= toleranceSquared)
                {
                    return id;
                }
            }
        }

        var own = Key(cx, cy, cz);
        var fresh = points.Count;
        points.Add(p);
        next.Add(heads.TryGetValue(own, out var head) ? head : -1);
        heads[own] = fresh;
        return fresh;
    }

    // Different cells may share a key far apart; the distance test keeps them apart.
    private static long Key(long x, long y, long z) => ((x & 0x1FFFFF) << 42) | ((y & 0x1FFFFF) << 21) | (z & 0x1FFFFF);
}
