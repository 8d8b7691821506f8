using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Slicing;

/// <summary>
/// The meshes enemies are baked into for their cut, kept between cuts: a bake lives only until the cut has
/// made the halves from it, and the next enemy of the same build is baked into the same arrays. One set per
/// engine, a spare per size (a level's enemies come in a few builds), each readied behind the level's load.
/// </summary>
public sealed class BakeSpares
{
    // A few builds per level: past that, the spare kept longest goes for a new size.
    private const int MaxSpares = 4;

    private readonly List<Mesh> spares = new();

    /// <summary>The largest mesh the engine's cutting buffers have been readied for.</summary>
    public int PreparedVertices { get; set; }

    public static BakeSpares For(Engine engine) => engine.Service(static _ => new BakeSpares());

    /// <summary>Whether a spare of <paramref name="vertexCount"/> vertices waits.</summary>
    public bool Holds(int vertexCount) => IndexOf(vertexCount) >= 0;

    /// <summary>The spare of <paramref name="vertexCount"/> vertices if there is one, else a new mesh.</summary>
    public Mesh Take(int vertexCount)
    {
        var at = IndexOf(vertexCount);
        if (at < 0)
        {
            return new Mesh();
        }

        var mesh = spares[at];
        spares.RemoveAt(at);
        return mesh;
    }

    /// <summary>Hands back a bake nothing draws or holds any more.</summary>
    public void Give(Mesh mesh)
    {
        if (spares.Contains(mesh))
        {
            return;
        }

        if (spares.Count == MaxSpares)
        {
            spares.RemoveAt(0);
        }

        spares.Add(mesh);
    }

    private int IndexOf(int vertexCount)
    {
        for (var i = 0; i < spares.Count; i++)
        {
            if (spares[i].Vertices.Length == vertexCount)
            {
                return i;
            }
        }

        return -1;
    }
}
