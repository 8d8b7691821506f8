/*
 * Holds a mesh as parallel per-vertex arrays plus one index array per sub-mesh, where each index
 * points into the vertex array. Setters keep the array they are given and getters hand out stored
 * arrays, so writing into an element changes the mesh without raising the version. Assigning a
 * property, or calling one of the recalculating methods, raises it. Bounds follow the vertices
 * only through RecalculateBounds, which the vertex setter calls itself.
 */
using System.Numerics;

namespace Tetherfall.Platform.Geometry;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours, triangles
/// (three indices each, clockwise seen from the front), and sub-meshes that pick materials.
/// The renderer uploads it when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Core.Color[] colors = Array.Empty<Core.Color>();
    /// <summary>
    /// Holds at least one entry, so an empty mesh still has sub-mesh 0 with no triangles.
    /// </summary>
    private int[][] subMeshes = { Array.Empty<int>() };

    public string Name { get; set; } = "Mesh";

    /// <summary>Bumped on every change so that uploaded copies know they are stale.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            // Also raises Version, so the setter does not do it again.
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public Vector2[] UV
    {
        get => uv;
        set
        {
            uv = value ?? Array.Empty<Vector2>();
            Version++;
        }
    }

    public Core.Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? Array.Empty<Core.Color>();
            Version++;
        }
    }

    /// <summary>All triangles of every sub-mesh, in order.</summary>
    public int[] Triangles
    {
        // With one sub-mesh this is the stored array itself; with several it is a new joined
        // array, and writes to it do not reach the mesh.
        get => subMeshes.Length == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes = new[] { value ?? Array.Empty<int>() };
            Version++;
        }
    }

    public int SubMeshCount => subMeshes.Length;

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetSubMeshes(IEnumerable<int[]> triangleLists)
    {
        subMeshes = triangleLists.ToArray();
        if (subMeshes.Length == 0)
        {
            subMeshes = new[] { Array.Empty<int>() };
        }

        Version++;
    }

    /// <summary>
    /// Call this after editing vertices in place: it refits the box and raises Version, even when
    /// the box stays the same.
    /// </summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            Bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>Smooth normals from the triangles (vertices shared by faces are averaged).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            // Leftover indices that do not fill a triangle are skipped: 7 indices give two
            // triangles.
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = vertices[tris[i]];
                var b = vertices[tris[i + 1]];
                var c = vertices[tris[i + 2]];
                // Left unnormalized, its length is twice the triangle's area, so larger faces
                // weigh more: legs of 2 and 2 at a right angle give 4, legs of 1 and 1 give 1.
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            // A vertex with no triangles, or whose faces cancel out, has a zero sum that cannot be
            // normalized, so it gets the up axis.
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Normals = n;
    }

    public Mesh Clone()
    {
        var m = new Mesh
        {
            Name = Name,
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Core.Color[])colors.Clone(),
            subMeshes = subMeshes.Select(s => (int[])s.Clone()).ToArray(),
        };
        // The initializer fills the fields directly, past the setters, so the bounds are computed
        // here; the copy's Version becomes 1, whatever the source's is.
        m.RecalculateBounds();
        return m;
    }
}
