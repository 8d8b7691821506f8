using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>Draws the mesh of the mesh filter on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>Casts a shadow on the still ground under it (characters and props; not the ground itself).</summary>
    public bool castShadows;

    public MeshFilter? Filter => filter.Alive() ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.SharedMesh;

    public override Bounds Bounds => Mesh is { } m ? ToWorld(m.Bounds) : new Bounds(Transform.Position, default);

    /// <summary>The material of one sub-mesh: the last one is reused when there are fewer materials.</summary>
    public Material? MaterialFor(int subMesh)
        => materials.Count == 0 ? null : materials[Math.Min(subMesh, materials.Count - 1)];
}
