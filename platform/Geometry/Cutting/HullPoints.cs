using System.Numerics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// Points for a convex collider around a mesh: its vertices when they are few, otherwise the vertex
/// farthest out in each of a fixed set of directions spread over the sphere, which are points of the
/// hull and keep its shape to within a few per cent while the collider stays cheap to collide with.
/// </summary>
public static class HullPoints
{
    /// <summary>Most points a simplified hull keeps (the convex collider's own limit).</summary>
    public const int DefaultMaxPoints = 64;

    private static readonly Vector3[] Directions = SpreadDirections(DefaultMaxPoints);
    private static readonly float[] DirectionX = Directions.Select(d => d.X).ToArray();
    private static readonly float[] DirectionY = Directions.Select(d => d.Y).ToArray();
    private static readonly float[] DirectionZ = Directions.Select(d => d.Z).ToArray();

    /// <summary>Writes the hull points of <paramref name="points"/> into <paramref name="output"/> (cleared first).</summary>
    public static void Simplify(ReadOnlySpan<Vector3> points, List<Vector3> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        if (points.Length <= DefaultMaxPoints)
        {
            foreach (var p in points)
            {
                if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
                {
                    output.Add(p);
                }
            }

            return;
        }

        // Farthest point in every direction; directions are taken about the box centre so that a cloud far
        // from its origin is sampled as evenly as one around it.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) * 0.5f;
        var count = Directions.Length;
        Span<float> reach = stackalloc float[count];
        Span<int> best = stackalloc int[count];
        reach.Fill(float.NegativeInfinity);
        best.Clear();

        // Several directions at once: one point against a block of directions per vector operation.
        var width = Vector<float>.Count;
        var blocks = count / width;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i] - centre;
            var px = new Vector<float>(p.X);
            var py = new Vector<float>(p.Y);
            var pz = new Vector<float>(p.Z);
            var index = new Vector<int>(i);
            for (var b = 0; b < blocks; b++)
            {
                var o = b * width;
                var dot = (px * new Vector<float>(DirectionX, o)) + (py * new Vector<float>(DirectionY, o)) + (pz * new Vector<float>(DirectionZ, o));
                var current = new Vector<float>(reach.Slice(o));
                var farther = Vector.GreaterThan(dot, current);
                if (farther != Vector<int>.Zero)
                {
                    Vector.ConditionalSelect(farther, dot, current).CopyTo(reach.Slice(o));
                    Vector.ConditionalSelect(farther, index, new Vector<int>(best.Slice(o))).CopyTo(best.Slice(o));
                }
            }

            for (var d = blocks * width; d < count; d++)
            {
                var r = Vector3.Dot(p, Directions[d]);
                if (r > reach[d])
                {
                    reach[d] = r;
                    best[d] = i;
                }
            }
        }

        for (var d = 0; d < Directions.Length; d++)
        {
            if (float.IsNegativeInfinity(reach[d]))
            {
                continue;
            }

            var p = points[best[d]];
            if (!output.Contains(p))
            {
                output.Add(p);
            }
        }
    }

    /// <summary>Directions on a golden-angle spiral: nearly even cover of the sphere for any count.</summary>
    private static Vector3[] SpreadDirections(int count)
    {
        var result = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (2f * (i + 0.5f) / count);
            var r = MathF.Sqrt(1f - (y * y));
            var theta = golden * i;
            result[i] = new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r);
        }

        return result;
    }
}
