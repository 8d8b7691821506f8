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
    private Mesh? cached;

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

    /// <summary>A bake of the current pose, remade on every read.</summary>
    public Mesh SharedMesh
    {
        get
        {
            cached ??= new Mesh { Name = Name + " (Baked)" };
            BakeMesh(cached);
            return cached;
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
        var rootRotation = Quaternion.Inverse(Transform.Rotation);
        var rootPosition = Transform.Position;
        var rootScale = Transform.LossyScale;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var groups = new List<List<int>>();
        bakedMaterials.Clear();

        foreach (var part in Parts)
        {
            var mesh = part.Mesh!;
            var toWorld = part.Transform.LocalToWorldMatrix;
            var baseIndex = vertices.Count;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcUv = mesh.UV;
            for (var i = 0; i < src.Length; i++)
            {
                var local = Vector3.Transform(Vector3.Transform(src[i], toWorld) - rootPosition, rootRotation);
                if (!useScale)
                {
                    local = SafeDivide(local, rootScale);
                }

                vertices.Add(local);
                var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], toWorld) : Vector3.UnitY;
                n = Vector3.Transform(n, rootRotation);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(i < srcUv.Length ? srcUv[i] : Vector2.Zero);
            }

            // A mirrored part (negative scale) turns its triangles inside out; wind them back.
            var mirrored = toWorld.GetDeterminant() < 0;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = part.MaterialFor(s);
                var g = bakedMaterials.IndexOf(material);
                if (g < 0)
                {
                    bakedMaterials.Add(material);
                    groups.Add(new List<int>());
                    g = groups.Count - 1;
                }

                var tris = mesh.GetTriangles(s);
                for (var i = 0; i + 2 < tris.Length; i += 3)
                {
                    groups[g].Add(baseIndex + tris[i]);
                    groups[g].Add(baseIndex + (mirrored ? tris[i + 2] : tris[i + 1]));
                    groups[g].Add(baseIndex + (mirrored ? tris[i + 1] : tris[i + 2]));
                }
            }
        }

        target.Vertices = vertices.ToArray();
        target.Normals = normals.ToArray();
        target.UV = uvs.ToArray();
        var lists = new List<int[]>(groups.Count);
        foreach (var g in groups)
        {
            lists.Add(g.ToArray());
        }

        target.SetSubMeshes(lists);
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s)
        => new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
}
