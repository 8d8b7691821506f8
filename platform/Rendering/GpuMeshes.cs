using System.Runtime.CompilerServices;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// GPU copies of meshes, one vertex buffer per sub-mesh, made on first draw and remade when the mesh
/// changes. The world is left-handed and the GPU's is right-handed: the view mirrors Z, which turns
/// every triangle over, so the copies wind the other way round. Only call from drawing code.
/// </summary>
internal static class GpuMeshes
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();
        public int Version = -1;
        public int Context = -1;

        // The entry lives as long as its mesh: when the mesh is collected (a sliced piece that is gone),
        // its GPU copy is handed back to the drawing thread to be freed there.
        ~Entry()
        {
            if (Parts.Length > 0)
            {
                Released.Enqueue((Parts, Context));
            }
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<(Raylib_cs.Mesh[] Parts, int Context)> Released = new();

    /// <summary>Frees the GPU copies of meshes that no longer exist; call from drawing code.</summary>
    public static void FreeReleased()
    {
        while (Released.TryDequeue(out var r))
        {
            if (r.Context != ContextGeneration)
            {
                continue;
            }

            foreach (var part in r.Parts)
            {
                if (part.VaoId != 0)
                {
                    Raylib_cs.Raylib.UnloadMesh(part);
                    FreedCount++;
                }
            }
        }
    }

    /// <summary>GPU copies freed so far because their meshes were gone.</summary>
    internal static int FreedCount { get; private set; }

    /// <summary>Bumped when a window (and with it a GL context) opens: copies from an earlier one are void.</summary>
    internal static int ContextGeneration { get; private set; }

    internal static void NewContext() => ContextGeneration++;

    private static readonly ConditionalWeakTable<Mesh, Entry> Cache = new();

    public static Raylib_cs.Mesh[] Get(Mesh mesh)
    {
        var e = Cache.GetOrCreateValue(mesh);
        if (e.Version == mesh.Version && e.Context == ContextGeneration)
        {
            return e.Parts;
        }

        if (e.Context == ContextGeneration)
        {
            foreach (var old in e.Parts)
            {
                if (old.VaoId != 0)
                {
                    Raylib_cs.Raylib.UnloadMesh(old);
                }
            }
        }

        var parts = new Raylib_cs.Mesh[mesh.SubMeshCount];
        for (var s = 0; s < parts.Length; s++)
        {
            parts[s] = Upload(mesh, mesh.GetTriangles(s));
        }

        e.Parts = parts;
        e.Version = mesh.Version;
        e.Context = ContextGeneration;
        return parts;
    }

    private static unsafe Raylib_cs.Mesh Upload(Mesh mesh, int[] triangles)
    {
        var triCount = triangles.Length / 3;
        var g = new Raylib_cs.Mesh(triCount * 3, triCount);
        if (triCount == 0)
        {
            return g;
        }

        g.AllocVertices();
        g.AllocNormals();
        g.AllocTexCoords();
        var hasColors = mesh.Colors.Length == mesh.Vertices.Length && mesh.Colors.Length > 0;
        if (hasColors)
        {
            g.AllocColors();
        }

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        for (var t = 0; t < triCount; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                // a, c, b: the mirrored view turns the triangle over.
                var src = triangles[t * 3 + (k == 0 ? 0 : 3 - k)];
                var dst = t * 3 + k;
                var p = v[src];
                g.Vertices[dst * 3] = p.X;
                g.Vertices[dst * 3 + 1] = p.Y;
                g.Vertices[dst * 3 + 2] = p.Z;
                var nn = src < n.Length ? n[src] : System.Numerics.Vector3.UnitY;
                g.Normals[dst * 3] = nn.X;
                g.Normals[dst * 3 + 1] = nn.Y;
                g.Normals[dst * 3 + 2] = nn.Z;
                var u = src < uv.Length ? uv[src] : System.Numerics.Vector2.Zero;
                g.TexCoords[dst * 2] = u.X;
                g.TexCoords[dst * 2 + 1] = 1f - u.Y;
                if (hasColors)
                {
                    var c = col[src];
                    g.Colors[dst * 4] = ToByte(c.R);
                    g.Colors[dst * 4 + 1] = ToByte(c.G);
                    g.Colors[dst * 4 + 2] = ToByte(c.B);
                    g.Colors[dst * 4 + 3] = ToByte(c.A);
                }
            }
        }

        Raylib_cs.Raylib.UploadMesh(ref g, false);
        return g;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
