using System.Numerics;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Xunit;

namespace Tetherfall.Tests.Geometry;

/// <summary>What every piece of a cut must be: closed, without degenerate triangles, capped on the plane.</summary>
internal static class MeshChecks
{
    /// <summary>Fails unless the two meshes hold the same vertices, normals, texture coordinates and triangles.</summary>
    public static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        Xunit.Assert.Equal(expected.Vertices, actual.Vertices);
        Xunit.Assert.Equal(expected.Normals, actual.Normals);
        Xunit.Assert.Equal(expected.UV, actual.UV);
        Xunit.Assert.Equal(expected.Bounds, actual.Bounds);
        Xunit.Assert.Equal(expected.SubMeshCount, actual.SubMeshCount);
        for (var s = 0; s < expected.SubMeshCount; s++)
        {
            Xunit.Assert.Equal(expected.GetTriangles(s), actual.GetTriangles(s));
        }
    }

    /// <summary>
    /// Every edge (vertices welded by position) is used by exactly two triangles running opposite ways;
    /// returns a description of the first fault, or null.
    /// </summary>
    public static string? ClosedFault(Mesh mesh, float tolerance)
    {
        var ids = Weld(mesh, tolerance);
        var edges = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in Triangles(mesh))
        {
            Count(ids[a], ids[b]);
            Count(ids[b], ids[c]);
            Count(ids[c], ids[a]);
        }

        foreach (var ((a, b), n) in edges)
        {
            edges.TryGetValue((b, a), out var back);
            if (n != 1 || back != 1)
            {
                return $"edge {a}->{b} ({mesh.Vertices[Array.IndexOf(ids, a)]} to {mesh.Vertices[Array.IndexOf(ids, b)]}) is used {n} times one way and {back} the other";
            }
        }

        return null;

        void Count(int a, int b) => edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
    }

    /// <summary>The smallest triangle area divided by the mesh's squared size.</summary>
    public static float SmallestRelativeArea(Mesh mesh)
    {
        var size = mesh.Bounds.Size.LengthSquared();
        var v = mesh.Vertices;
        var smallest = float.MaxValue;
        foreach (var (a, b, c) in Triangles(mesh))
        {
            smallest = MathF.Min(smallest, Vector3.Cross(v[b] - v[a], v[c] - v[a]).Length() * 0.5f / size);
        }

        return smallest;
    }

    /// <summary>Asserts the invariants of one piece of a cut by <paramref name="plane"/>.</summary>
    /// <param name="earlier">Planes of earlier cuts whose caps share the cap sub-mesh.</param>
    public static void AssertPiece(Mesh piece, Plane plane, bool positiveSide, int capSubMesh, string what, IReadOnlyList<Plane>? earlier = null)
    {
        // Welding only closes seams (copies of a vertex); the plane test allows for the cutter's snapping.
        var weld = piece.Bounds.Size.Length() * 1e-6f + 1e-7f;
        var tolerance = piece.Bounds.Size.Length() * 1e-4f + 1e-6f;
        Assert.True(ClosedFault(piece, weld) is null, $"{what}: not closed: {ClosedFault(piece, weld)}");
        Assert.True(SmallestRelativeArea(piece) > 1e-12f, $"{what}: a degenerate triangle ({SmallestRelativeArea(piece)})");

        var n = Vector3.Normalize(plane.Normal);
        var d = plane.D / plane.Normal.Length();
        var outward = positiveSide ? -n : n;
        var v = piece.Vertices;
        var caps = piece.GetTriangles(capSubMesh);
        Assert.True(caps.Length > 0, $"{what}: no cap");
        var onThisPlane = 0;
        for (var i = 0; i < caps.Length; i += 3)
        {
            var a = v[caps[i]];
            var b = v[caps[i + 1]];
            var c = v[caps[i + 2]];
            bool On(Plane q) => new[] { a, b, c }.All(p => MathF.Abs(Plane.DotCoordinate(Plane.Normalize(q), p)) < tolerance);

            // An earlier cut's cap (cut again, perhaps) keeps that plane's normal.
            var earlierPlane = earlier?.FirstOrDefault(q => MathF.Abs(Vector3.Dot(Vector3.Normalize(q.Normal), piece.Normals[caps[i]])) > 0.9999f && On(q));
            if (earlierPlane is { } && !(On(plane) && Vector3.Dot(piece.Normals[caps[i]], outward) > 0.9999f))
            {
                continue;
            }

            onThisPlane++;
            foreach (var p in new[] { a, b, c })
            {
                Assert.True(MathF.Abs(Vector3.Dot(n, p) + d) < tolerance, $"{what}: cap point {p} is off the plane by {Vector3.Dot(n, p) + d}");
            }

            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0, $"{what}: a cap triangle faces in ({a} {b} {c}, normal {piece.Normals[caps[i]]}, twice its area {Vector3.Cross(b - a, c - a).Length()})");
            Assert.True(Vector3.Dot(piece.Normals[caps[i]], outward) > 0.999f, $"{what}: a cap normal does not face out");
        }

        Assert.True(onThisPlane > 0, $"{what}: no cap on the plane");

        // Nothing of the piece lies on the wrong side.
        foreach (var p in v)
        {
            var s = Vector3.Dot(n, p) + d;
            Assert.True(positiveSide ? s > -tolerance : s < tolerance, $"{what}: vertex {p} is on the wrong side ({s})");
        }
    }

    public static IEnumerable<(int A, int B, int C)> Triangles(Mesh mesh)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                yield return (t[i], t[i + 1], t[i + 2]);
            }
        }
    }

    private static int[] Weld(Mesh mesh, float tolerance)
    {
        var v = mesh.Vertices;
        var ids = new int[v.Length];
        var reps = new List<Vector3>();
        for (var i = 0; i < v.Length; i++)
        {
            var found = reps.FindIndex(r => Vector3.Distance(r, v[i]) <= tolerance);
            if (found < 0)
            {
                reps.Add(v[i]);
                found = reps.Count - 1;
            }

            ids[i] = found;
        }

        return ids;
    }
}
