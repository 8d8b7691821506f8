using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component, Physics.IMeshSource
{
    /// <summary>A built-in shape, for content that names one instead of holding a mesh.</summary>
    public PrimitiveKind primitive = PrimitiveKind.None;

    /// <summary>Copies of this object share the mesh (meshes are not designer data of their own).</summary>
    public Mesh? mesh;

    /// <summary>The mesh (shared with every copy of this object).</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (mesh is null && primitive != PrimitiveKind.None)
            {
                mesh = Primitives.Shared(primitive);
            }

            return mesh;
        }
        set => mesh = value;
    }

    /// <summary>Same as <see cref="SharedMesh"/>: meshes are not copied per object here.</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
