using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>Told when a sliceable object has been cut in two.</summary>
/// <param name="sliceable">The component that was cut (on the first half).</param>
/// <param name="firstHalf">The body of the negative side: the cut object itself.</param>
/// <param name="secondHalf">The body of the positive side: a copy of the object made by the cut.</param>
/// <param name="worldPlane">The plane of the cut, in world space.</param>
public delegate void SliceListener(Sliceable sliceable, Rigidbody firstHalf, Rigidbody secondHalf, Plane worldPlane);

/// <summary>
/// Lets an object with a mesh filter and renderer be cut in two by a plane. The object keeps the part on
/// the negative side; the part on the positive side goes to a copy of it made beside it. Both become
/// dynamic bodies with a convex collider around their part and the object's mass shared by volume, the
/// cut faces drawn in <see cref="CutFaceMaterial"/>. Children stay with the half they are on. An object
/// drawn by a skinned body (and no mesh filter) is baked into a static mesh of its own first.
/// </summary>
public sealed class Sliceable : Component
{
    /// <summary>Drawn on the faces a cut opens; the renderer's last material when none is set.</summary>
    public Material? CutFaceMaterial;

    /// <summary>Texture coordinates of cut faces (planar in the object's units when none is set).</summary>
    public CutFaceUvMapper? UvMapper;

    private readonly ListenerList<SliceListener> listeners = new();

    public void AddSliceListener(SliceListener listener) => listeners.Add(listener);

    public void RemoveSliceListener(SliceListener listener) => listeners.Remove(listener);

    /// <summary>
    /// True when the eight corners of <paramref name="meshBounds"/> (a mesh's box in the transform's own
    /// space), placed in the world by <paramref name="transform"/>, lie on both sides of the plane.
    /// </summary>
    public static bool StraddlesPlane(Bounds meshBounds, Transform transform, Plane worldPlane)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return CutPieces.SideOfBox(meshBounds, transform.LocalToWorldMatrix, worldPlane) == PlaneSide.Both;
    }

    /// <summary>
    /// Grows the current engine's cutting buffers to what a cut of <paramref name="mesh"/> needs, by cutting
    /// it once through the middle of its box and throwing the halves away; the mesh itself is not changed.
    /// Called while a level loads, it keeps that growth (several times the halves' own size, in steps) out of
    /// the frame of the first real cut.
    /// </summary>
    public static void PrepareFor(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Vertices.Length == 0)
        {
            return;
        }

        var cutter = CutWorkspace.Current.Cutter;
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        cutter.CutFaceMapping = PlanarCutFaceMapping.Default;
        var result = cutter.Cut(mesh, new Plane(normal, -Vector3.Dot(normal, mesh.Bounds.Center)));
        if (result.IsCut)
        {
            HullPoints.Simplify(result.Negative!.Vertices, CutWorkspace.Current.Hull);
        }
    }

    /// <summary>
    /// Cuts the object by a world-space plane (points p with dot(normal, p) + D &gt; 0 are on the positive
    /// side). Returns false, changing nothing, when the plane misses the mesh or only touches it, or there is
    /// no mesh to cut; on a cut the slice listeners are told before this returns.
    /// </summary>
    public bool Slice(Plane worldPlane)
    {
        if (IsDestroyed || SceneObject.DestroyQueued || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var mesh = MeshToCut();
        if (mesh is null)
        {
            Log.Warning("Sliceable {0} has no mesh to cut.", Name);
            return false;
        }

        if (!CutPieces.ToLocal(worldPlane, Transform, out var local))
        {
            Log.Warning("Sliceable {0}: the plane {1} cannot be put in its space; nothing was cut.", Name, worldPlane);
            return false;
        }

        var workspace = CutWorkspace.Current;
        var cutter = workspace.Cutter;
        var renderer = GetComponent<MeshRenderer>();
        var capSubMesh = CutPieces.CapSubMesh(renderer, mesh, CutFaceMaterial);
        cutter.CutFaceMapping = UvMapper.Alive() ? UvMapper : PlanarCutFaceMapping.Default;
        var result = cutter.Cut(mesh, local, capSubMesh);
        if (!result.IsCut)
        {
            return false;
        }

        var original = GetComponent<Rigidbody>();
        var totalMass = original?.Mass ?? 1f;
        var motion = CutPieces.Motion.Of(original);

        var copy = CutPieces.Duplicate(SceneObject);
        var children = workspace.Children;
        CutPieces.ChildrenOf(Transform, children);

        foreach (var child in children)
        {
            if (Plane.DotCoordinate(local, child.LocalPosition) > 0)
            {
                child.SetParent(copy.Transform, worldPositionStays: true);
            }
        }

        Span<MeshMass> measures = stackalloc MeshMass[] { result.NegativeMass, result.PositiveMass };
        Span<float> masses = stackalloc float[2];
        CutPieces.ShareMass(totalMass, measures, result.Capped, masses);
        var first = CutPieces.Dress(SceneObject, result.Negative!, capSubMesh, CutFaceMaterial, masses[0], result.NegativeMass, result.Capped, true, workspace.Hull);
        var second = CutPieces.Dress(copy, result.Positive!, capSubMesh, CutFaceMaterial, masses[1], result.PositiveMass, result.Capped, true, workspace.Hull);
        motion.ApplyTo(first);
        motion.ApplyTo(second);

        // The copy has its own (empty) listener list; tell ours, any of which may remove itself.
        var snapshot = listeners.Snapshot();
        foreach (var listener in snapshot)
        {
            try
            {
                listener(this, first, second, worldPlane);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        return true;
    }

    private Mesh? MeshToCut()
    {
        if (GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            return mesh;
        }

        if (GetComponent<SkinnedBody>() is not { } skinned)
        {
            return null;
        }

        // Turn the posed character into one static mesh drawn by this object.
        var parts = skinned.Parts.ToArray();
        if (parts.Length == 0)
        {
            return null;
        }

        var baked = new Mesh { Name = Name + " (Baked)" };
        skinned.BakeMesh(baked, useScale: false);
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = baked;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = skinned.SharedMaterials;
        foreach (var part in parts)
        {
            if (!ReferenceEquals(part, renderer))
            {
                part.Enabled = false;
            }
        }

        return baked;
    }
}
