using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A character made of body parts: the mesh renderers under this object, moved by the animator. It can
/// bake the current pose of every live part into one mesh in this object's space, one sub-mesh per
/// distinct material, so that a posed character can be turned into a single static object.
/// </summary>
public sealed class SkinnedBody : Component
{
    private readonly List<MeshRenderer> parts = new();
    private readonly List<Material?> bakedMaterials = new();
    private readonly List<int> bakedIndexCounts = new();

    /// <summary>The live part renderers, this object's own one included.</summary>
    public IReadOnlyList<MeshRenderer> Parts
    {
        get
        {
            SceneObject.GetComponentsInChildren(false, parts);
            for (var i = parts.Count - 1; i >= 0; i--)
            {
                if (!parts[i].IsVisible || parts[i].Mesh is null)
                {
                    parts.RemoveAt(i);
                }
            }

            return parts;
        }
    }

    /// <summary>The materials of the last bake, one per sub-mesh.</summary>
    public List<Material> SharedMaterials
    {
        get
        {
            var list = new List<Material>(bakedMaterials.Count);
            foreach (var m in bakedMaterials)
            {
                if (m is not null)
                {
                    list.Add(m);
                }
            }

            return list;
        }
    }

    public Bounds Bounds
    {
        get
        {
            var first = true;
            Bounds b = default;
            foreach (var p in Parts)
            {
                if (first)
                {
                    b = p.Bounds;
                    first = false;
                }
                else
                {
                    b.Encapsulate(p.Bounds);
                }
            }

            return first ? new Bounds(Transform.Position, default) : b;
        }
    }

    /// <summary>
    /// Writes the posed parts into <paramref name="target"/>, in this object's space. With
    /// <paramref name="useScale"/> the vertices keep this object's world scale; without it they are in
    /// its unscaled local space.
    /// </summary>
    public void BakeMesh(Mesh target, bool useScale = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var parts = Parts;

        // Sized once: a bake happens in the frame of a cut, which must make little garbage.
        var vertexCount = 0;
        bakedMaterials.Clear();
        bakedIndexCounts.Clear();
        foreach (var part in parts)
        {
            var mesh = part.Mesh!;
            vertexCount += mesh.Vertices.Length;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                bakedIndexCounts[GroupOf(part.MaterialFor(s))] += mesh.GetTriangles(s).Length / 3 * 3;
            }
        }

        // A target baked before from the same parts is written over in place: a cut bakes into a spare
        // mesh whose arrays are handed back once the halves are made.
        var vertices = target.Vertices.Length == vertexCount ? target.Vertices : new Vector3[vertexCount];
        var normals = target.Normals.Length == vertexCount ? target.Normals : new Vector3[vertexCount];
        var uvs = target.UV.Length == vertexCount ? target.UV : new Vector2[vertexCount];
        var groups = new int[bakedMaterials.Count][];
        Span<int> filled = stackalloc int[groups.Length];
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = g < target.SubMeshCount && target.GetTriangles(g).Length == bakedIndexCounts[g]
                ? target.GetTriangles(g)
                : new int[bakedIndexCounts[g]];
        }

        // One matrix from the world into this object's space (unscaled, when asked).
        var unturn = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
        var toRoot = Matrix4x4.CreateTranslation(-Transform.Position) * unturn;
        if (!useScale)
        {
            toRoot *= Matrix4x4.CreateScale(SafeInverse(Transform.LossyScale));
        }

        var baseIndex = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh!;
            var toWorld = part.Transform.LocalToWorldMatrix;
            var toBody = toWorld * toRoot;
            var turnNormal = toWorld * unturn;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcUv = mesh.UV;
            for (var i = 0; i < src.Length; i++)
            {
                vertices[baseIndex + i] = Vector3.Transform(src[i], toBody);

                // Normals turn with the part and the body; the body's own scale is not taken out of them.
                var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], turnNormal) : Vector3.UnitY;
                normals[baseIndex + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[baseIndex + i] = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
            }

            // A mirrored part (negative scale) turns its triangles inside out; wind them back.
            var mirrored = toWorld.GetDeterminant() < 0;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var g = bakedMaterials.IndexOf(part.MaterialFor(s));
                var into = groups[g];
                var at = filled[g];
                var tris = mesh.GetTriangles(s);
                for (var i = 0; i + 2 < tris.Length; i += 3)
                {
                    into[at++] = baseIndex + tris[i];
                    into[at++] = baseIndex + (mirrored ? tris[i + 2] : tris[i + 1]);
                    into[at++] = baseIndex + (mirrored ? tris[i + 1] : tris[i + 2]);
                }

                filled[g] = at;
            }

            baseIndex += src.Length;
        }

        target.Vertices = vertices;
        target.Normals = normals;
        target.UV = uvs;
        target.SetSubMeshes(groups);
    }

    private int GroupOf(Material? material)
    {
        var g = bakedMaterials.IndexOf(material);
        if (g < 0)
        {
            bakedMaterials.Add(material);
            bakedIndexCounts.Add(0);
            g = bakedMaterials.Count - 1;
        }

        return g;
    }

    private static Vector3 SafeInverse(Vector3 s)
        => new(s.X != 0 ? 1f / s.X : 0, s.Y != 0 ? 1f / s.Y : 0, s.Z != 0 ? 1f / s.Z : 0);
}
