/*
 * Generates closed test meshes in two ways. Voxels turns a set of cube cells into their outer
 * surface, and Ring and Staircase only choose cells for it. Grid samples a function over a
 * rectangle of points, welds the seams by position and turns the triangles outward; Torus and
 * Bumpy supply the function. Both ways end in Build, and vertices along seams and cube edges are
 * duplicated, so neighbouring faces join by equal positions, not by shared indices.
 */
using System.Numerics;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Tests.Geometry;

/// <summary>Closed meshes that the primitives do not cover: concave, with holes, bumpy.</summary>
internal static class TestShapes
{
    /// <summary>Unit cubes at the given cells, with the faces between neighbours left out.</summary>
    public static Mesh Voxels(params (int X, int Y, int Z)[] cells)
    {
        // Used for neighbour lookups only. The loop runs over the array, so cells must be
        // distinct: a repeated one would add its faces twice.
        var set = cells.ToHashSet();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var c in cells)
        {
            foreach (var n in axes)
            {
                // A face between two filled cells lies inside the solid, and leaving it out from
                // both sides keeps the surface closed.
                if (set.Contains((c.X + (int)n.X, c.Y + (int)n.Y, c.Z + (int)n.Z)))
                {
                    continue;
                }

                // A cell spans from its integer corner to one more on each axis: cell (0, 0, 0)
                // with normal +X gives the centre (1, 0.5, 0.5).
                var centre = new Vector3(c.X, c.Y, c.Z) + new Vector3(0.5f) + (n * 0.5f);
                // Must not be parallel to n, or the cross product below would be zero and the face
                // would collapse.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                var corners = new[] { centre - (u * 0.5f) - (v * 0.5f), centre + (u * 0.5f) - (v * 0.5f), centre + (u * 0.5f) + (v * 0.5f), centre - (u * 0.5f) + (v * 0.5f) };
                var i = vertices.Count;
                vertices.AddRange(corners);
                Face(triangles, vertices, n, i, i + 1, i + 2);
                Face(triangles, vertices, n, i, i + 2, i + 3);
            }
        }

        return Build("Voxels", vertices, triangles);
    }

    /// <summary>A square ring of cubes round an empty middle, one cube high.</summary>
    public static Mesh Ring(int outer, int inner = 0)
    {
        var cells = new List<(int, int, int)>();
        // Cells lo to lo + inner - 1 are left empty on both axes: outer 5 and inner 3 give lo = 1
        // and a hole over 1 to 3. An inner of 0 gives a solid plate.
        var lo = (outer - inner) / 2;
        for (var x = 0; x < outer; x++)
        {
            for (var z = 0; z < outer; z++)
            {
                if (inner > 0 && x >= lo && x < lo + inner && z >= lo && z < lo + inner)
                {
                    continue;
                }

                cells.Add((x, 0, z));
            }
        }

        return Voxels(cells.ToArray());
    }

    /// <summary>A surface of revolution round Y through a grid of (angle, ring) points, with seams welded by position only.</summary>
    public static Mesh Torus(float major, float minor, int segments = 24, int sides = 12)
        => Grid("Torus", segments, sides, (u, v) =>
        {
            var a = u * 2f * MathF.PI;
            var b = v * 2f * MathF.PI;
            var r = major + (minor * MathF.Cos(b));
            return new Vector3(r * MathF.Cos(a), minor * MathF.Sin(b), r * MathF.Sin(a));
        });

    /// <summary>A sphere whose radius wanders with direction: star-shaped and concave.</summary>
    public static Mesh Bumpy(Random random, int segments = 20, int rings = 14)
    {
        // Whole-number frequencies bring the waves in theta back to their start after a full turn,
        // so the seam meets. The order of the random draws fixes which shape a seed gives.
        var k = new[] { random.Next(2, 5), random.Next(2, 5), random.Next(1, 4) };
        var amp = new[] { (float)random.NextDouble() * 0.3f, (float)random.NextDouble() * 0.3f, (float)random.NextDouble() * 0.2f };
        var phase = (float)random.NextDouble() * 6f;
        return Grid("Bumpy", segments, rings, (u, v) =>
        {
            var theta = u * 2f * MathF.PI;
            var phi = v * MathF.PI;
            var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            // The amplitudes add up to less than 0.8, so the radius stays above 0.2 and the
            // surface never reaches the centre. The terms in theta are scaled by sin(phi), which
            // fades them out towards the poles.
            var r = 1f + (amp[0] * MathF.Sin((k[0] * theta) + phase) * MathF.Sin(phi)) + (amp[1] * MathF.Cos(k[1] * phi)) + (amp[2] * MathF.Sin((k[2] * theta) + (2 * phi)) * MathF.Sin(phi));
            return d * r;
        }, poles: true);
    }

    /// <summary>Columns of cubes whose heights fall away from one corner (no two cubes meet along an edge only).</summary>
    public static Mesh Staircase(Random random, int size = 4)
    {
        var heights = new int[size, size];
        var cells = new List<(int, int, int)>();
        // Runs from the far corner back, because each height is built on the neighbours at x + 1
        // and z + 1, which must be filled in already.
        for (var x = size - 1; x >= 0; x--)
        {
            for (var z = size - 1; z >= 0; z--)
            {
                var floor = Math.Max(x + 1 < size ? heights[x + 1, z] : 0, z + 1 < size ? heights[x, z + 1] : 0);
                // Being at least as high as both neighbours is what rules out contact along an
                // edge only: where two diagonal columns are both filled, the column between them
                // is too.
                heights[x, z] = Math.Max(1, floor) + random.Next(0, 3);
                for (var y = 0; y < heights[x, z]; y++)
                {
                    cells.Add((x, y, z));
                }
            }
        }

        return Voxels(cells.ToArray());
    }

    /// <summary>
    /// Samples (columns + 1) × (rows + 1) points with both parameters running from 0 to 1, ends
    /// included. With poles the first and last rows shrink to points; without them the last row
    /// joins the first.
    /// </summary>
    private static Mesh Grid(string name, int columns, int rows, Func<float, float, Vector3> at, bool poles = false)
    {
        var vertices = new List<Vector3>();
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                vertices.Add(at((float)c / columns, (float)r / rows));
            }
        }

        // Close the seams exactly: the last column is the first, and (for a sphere) the poles are one point each.
        for (var r = 0; r <= rows; r++)
        {
            // Sine and cosine of a full turn are not exactly those of zero in floating point, so
            // the position is copied, not trusted to match.
            vertices[(r * (columns + 1)) + columns] = vertices[r * (columns + 1)];
            if (poles && (r == 0 || r == rows))
            {
                for (var c = 0; c <= columns; c++)
                {
                    vertices[(r * (columns + 1)) + c] = vertices[r * (columns + 1)];
                }
            }
        }

        if (!poles)
        {
            for (var c = 0; c <= columns; c++)
            {
                // Runs after the columns are welded, so the corner vertex takes the welded
                // position too.
                vertices[(rows * (columns + 1)) + c] = vertices[c];
            }
        }

        var triangles = new List<int>();
        var w = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = (r * w) + c;
                var b = a + 1;
                var d = a + w;
                var e = d + 1;
                // The quad is split along a–e. In a pole row two of its corners coincide, so
                // Triangle drops one of the two and keeps the other.
                Triangle(triangles, vertices, a, b, e);
                Triangle(triangles, vertices, a, e, d);
            }
        }

        var mesh = Build(name, vertices, triangles);

        // The winding above faces one way for every grid; turn it out if the volume says it faces in.
        if (Tetherfall.Platform.Geometry.Cutting.MeshMeasure.Measure(mesh).Volume < 0)
        {
            for (var i = 0; i < triangles.Count; i += 3)
            {
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
            }

            // Build copied the lists and took the normals from the old winding, so the mesh has to
            // be made again.
            mesh = Build(name, vertices, triangles);
        }

        return mesh;
    }

    private static void Triangle(List<int> triangles, List<Vector3> v, int a, int b, int c)
    {
        // The cross product's length is twice the area, so this drops triangles with an area under
        // about 5e-8, such as those collapsed at a pole.
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() < 1e-14f)
        {
            return;
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static void Face(List<int> triangles, List<Vector3> v, Vector3 outward, int a, int b, int c)
    {
        // A negative dot product means the winding faces against the outward direction, and
        // swapping two corners reverses it.
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
