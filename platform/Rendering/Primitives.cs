/*
 * Builds meshes by feeding points into a short-lived Builder, one per shape, whose lists become a
 * Mesh at the end. Shared looks a kind up in a locked table and calls Create on a miss; Create
 * maps the kind to a shape method with its standard size. The shape methods add vertices with
 * outward normals, then join them through Quad, Grid, Disc or Triangle, and the first three end in
 * Triangle too. Winding is settled there from the normals, so a shape method must get its normals
 * right but may list corners in either turning order.
 */
using System.Numerics;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Low-poly shapes made in code, centred on the origin: a unit box, a sphere of diameter 1, a capsule and
/// a cylinder of height 2 and diameter 1 along Y, a cone of height 1 on a base of diameter 1, a 10 x 10
/// ground plane facing up and a unit quad facing -Z. Triangles wind clockwise seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Guarded by locking the dictionary itself; entries are added on first request and stay for
    /// the life of the process.
    /// </summary>
    private static readonly Dictionary<PrimitiveKind, Mesh> SharedMeshes = new();

    /// <summary>One mesh per kind, shared by everything that draws that shape; do not change it.</summary>
    public static Mesh Shared(PrimitiveKind kind)
    {
        // The lock is held while the mesh is built, so two threads asking for the same new kind
        // get one mesh, not two.
        lock (SharedMeshes)
        {
            if (!SharedMeshes.TryGetValue(kind, out var m))
            {
                // A kind without a shape, such as None, throws here, before anything is stored, so
                // asking again throws again.
                m = Create(kind);
                SharedMeshes[kind] = m;
            }

            return m;
        }
    }

    /// <summary>
    /// Makes a new mesh on every call, so the caller may change the result, unlike the one from
    /// Shared.
    /// </summary>
    public static Mesh Create(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box(Vector3.One),
        PrimitiveKind.Sphere => Sphere(0.5f),
        PrimitiveKind.Capsule => Capsule(0.5f, 2f),
        PrimitiveKind.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveKind.Cone => Cone(0.5f, 1f),
        PrimitiveKind.Plane => Plane(10f, 10f),
        PrimitiveKind.Quad => Quad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No shape to make."),
    };

    /// <summary>
    /// Gives each face its own four vertices, 24 in all, because a corner shared between faces
    /// could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The helper axis u must not be parallel to n, or this cross product would be zero and
            // the face would shrink to a line; hence X for the top and bottom faces and Y for the
            // rest.
            var v = Vector3.Cross(n, u);
            // The products are per component, so n picks out one half size. For size (2, 1, 1) the
            // +X face has its centre at (1, 0, 0) and its first corner at (1, -0.5, -0.5).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }

        return b.Build("Box");
    }

    public static Mesh Plane(float width, float depth)
    {
        var b = new Builder();
        var x = width * 0.5f;
        var z = depth * 0.5f;
        b.Quad(new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z), Vector3.UnitY);
        return b.Build("Plane");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new Builder();
        var x = width * 0.5f;
        var y = height * 0.5f;
        b.Quad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        var b = new Builder();
        // One column more than there are segments: the last lies on the first but has texture u =
        // 1 instead of 0, so the texture doesn't run backwards across the seam. The defaults give
        // 11 x 17 = 187 vertices.
        var grid = new int[(rings + 1) * (segments + 1)];
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[r * (segments + 1) + s] = b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }

        b.Grid(grid, rings, segments);
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        var b = new Builder();
        var h = height * 0.5f;
        // Row 0 is the top rim and row 1 the bottom rim, the layout Grid expects for a single
        // band.
        var grid = new int[2 * (segments + 1)];
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            grid[s] = b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
            grid[segments + 1 + s] = b.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
        }

        b.Grid(grid, 1, segments);
        // The caps add rim vertices of their own, since the side's normals point outwards and the
        // caps' point up or down.
        b.Disc(new Vector3(0, h, 0), radius, Vector3.UnitY, segments);
        b.Disc(new Vector3(0, -h, 0), radius, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        var b = new Builder();
        var h = height * 0.5f;
        // The side's normal leans upwards by radius over height: radius 0.5 and height 1 give
        // (cos, 0.5, sin) before normalizing. Height must not be zero.
        var slope = radius / height;
        for (var s = 0; s < segments; s++)
        {
            var t0 = 2f * MathF.PI * s / segments;
            var t1 = 2f * MathF.PI * (s + 1) / segments;
            var tm = (t0 + t1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            var a = b.Vertex(new Vector3(MathF.Cos(t0) * radius, -h, MathF.Sin(t0) * radius), n0, new Vector2((float)s / segments, 0));
            var c = b.Vertex(new Vector3(MathF.Cos(t1) * radius, -h, MathF.Sin(t1) * radius), n1, new Vector2((float)(s + 1) / segments, 0));
            // The tip is added again for each segment with the normal of the segment's middle,
            // because no single normal at the point would suit all sides.
            var tip = b.Vertex(new Vector3(0, h, 0), nm, new Vector2((s + 0.5f) / segments, 1));
            b.Triangle(a, tip, c);
        }

        b.Disc(new Vector3(0, -h, 0), radius, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        var b = new Builder();
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. At a height of
        // twice the radius or less it is 0 and the shape becomes a sphere, whose middle band has
        // no area and is dropped by Triangle.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var rings = capRings * 2 + 1;
        var grid = new int[(rings + 1) * (segments + 1)];
        for (var r = 0; r <= rings; r++)
        {
            // Upper cap rings, then the same rings mirrored below; the band between them is the body.
            var upper = r <= capRings;
            // The equator is used twice, once per cap. With 5 cap rings, rows 5 and 6 both get k =
            // 5, an angle of 90 degrees, but are shifted up and down by half, which leaves the
            // body between them.
            var k = upper ? r : r - 1;
            var phi = MathF.PI * k / (capRings * 2);
            var offset = upper ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                grid[r * (segments + 1) + s] = b.Vertex(p, n, new Vector2((float)s / segments, 0.5f + p.Y / MathF.Max(height, 1e-3f)));
            }
        }

        b.Grid(grid, rings, segments);
        return b.Build("Capsule");
    }

    /// <summary>Collects vertices and triangles, and turns each triangle to face along its vertex normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and uvs run in step, one entry per vertex; triangles holds indices
        /// into them, three per triangle.
        /// </summary>
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// The three indices must come from earlier Vertex calls, as positions and normals are read
        /// here.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = positions[a];
            var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                // Poles of a sphere give slivers with no area; they draw nothing.
                return;
            }

            // The sum stands for the outward side even where the corners' normals differ, as on
            // curved surfaces.
            var n = normals[a] + normals[b] + normals[c];
            // Swapping two corners reverses the winding. The quad facing -Z lists its corners so
            // that the cross product points to +Z; the dot product is negative, and both its
            // triangles are turned.
            if (Vector3.Dot(face, n) < 0)
            {
                (b, c) = (c, b);
            }

            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var ia = Vertex(a, n, new Vector2(0, 0));
            var ib = Vertex(b, n, new Vector2(1, 0));
            var ic = Vertex(c, n, new Vector2(1, 1));
            var id = Vertex(d, n, new Vector2(0, 1));
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }

        /// <summary>
        /// Joins neighbouring rows of vertex indices, stored row after row, with two triangles per
        /// cell. It takes rows and columns as counts of cells, so the array needs (rows + 1) *
        /// (columns + 1) entries.
        /// </summary>
        public void Grid(int[] grid, int rows, int columns)
        {
            var w = columns + 1;
            for (var r = 0; r < rows; r++)
            {
                for (var s = 0; s < columns; s++)
                {
                    var a = grid[r * w + s];
                    var b = grid[r * w + s + 1];
                    var c = grid[(r + 1) * w + s + 1];
                    var d = grid[(r + 1) * w + s];
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }

        /// <summary>
        /// Makes a fan around a centre vertex in a plane of constant Y, so n should be up or down.
        /// </summary>
        public void Disc(Vector3 centre, float radius, Vector3 n, int segments)
        {
            var mid = Vertex(centre, n, new Vector2(0.5f, 0.5f));
            var first = -1;
            var previous = -1;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                // The last step reuses the first rim vertex, which closes the fan exactly, without
                // a gap from rounding.
                var i = s == segments ? first : Vertex(centre + dir * radius, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
                if (s == 0)
                {
                    first = i;
                }
                else
                {
                    Triangle(mid, previous, i);
                }

                previous = i;
            }
        }

        /// <summary>
        /// Copies the lists into arrays. Vertices left unused by dropped slivers stay in the mesh.
        /// </summary>
        public Mesh Build(string name)
        {
            var m = new Mesh
            {
                Name = name,
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                UV = uvs.ToArray(),
                Triangles = triangles.ToArray(),
            };
            return m;
        }
    }
}
