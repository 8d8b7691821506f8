using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>Told after an object has been split: every piece with its mesh, and which piece is the object itself.</summary>
public delegate void PostSplitListener(IReadOnlyList<SceneObject> pieces, IReadOnlyList<Mesh> meshes, int mainIndex);

/// <summary>A component told on each piece of a split, with the tool of the object that was split.</summary>
public interface IFracturePieceReceiver
{
    /// <summary>Called on every piece (the cut object included) once all pieces are made, before "PostSplit".</summary>
    void OnFracturePiece(FractureTool cutTool);
}

/// <summary>
/// Splits an object by one or several world-space planes into pieces. The piece nearest the origin point
/// stays the object itself; every other piece is a copy of it (its components and designer data, without
/// its children). Each piece gets its mesh with the cut faces in <see cref="CutFaceMaterial"/>, a convex
/// collider around it in place of the object's own colliders and a body with the object's mass shared by
/// volume. Children stay where they are, on the piece whose part of space holds them.
/// <para>
/// Order of a split: the cut is worked out (nothing changes when no plane goes through the mesh); the
/// "PreSplit" message goes to the object's behaviours; the pieces are made; each piece's
/// <see cref="IFracturePieceReceiver"/>s are called; "PostSplit" goes to the object's behaviours; the
/// post-split listeners are told.
/// </para>
/// </summary>
public sealed class FractureTool : Component
{
    /// <summary>The piece holding this point (or nearest to it) stays the object; the object's own place when empty.</summary>
    public Transform? OriginPoint;

    public bool SendPreSplitMessage = true;

    public bool SendPostSplitMessage = true;

    /// <summary>Drawn on the faces a split opens; the renderer's last material when none is set.</summary>
    public Material? CutFaceMaterial;

    /// <summary>Texture coordinates of cut faces; a mapper on this object, or planar in the object's units, when none is set.</summary>
    public CutFaceUvMapper? UvMapper;

    private readonly ListenerList<PostSplitListener> listeners = new();

    /// <summary>Where the main piece is chosen from: <see cref="OriginPoint"/>, else this object's transform.</summary>
    public Transform Origin => OriginPoint.Alive() ? OriginPoint : Transform;

    public void AddPostSplitListener(PostSplitListener listener) => listeners.Add(listener);

    public void RemovePostSplitListener(PostSplitListener listener) => listeners.Remove(listener);

    /// <summary>Queues a split on this engine's scheduler, which runs it on a coming frame.</summary>
    public SplitTask SplitLater(IReadOnlyList<Plane> worldPlanes)
    {
        var task = new SplitTask(this, worldPlanes);
        SplitScheduler.Current.Enqueue(task);
        return task;
    }

    /// <summary>
    /// Splits the object by the planes (world space); returns the pieces, the object itself among them,
    /// or an empty list when nothing was cut (no plane goes through the mesh, no mesh, a destroyed object).
    /// </summary>
    public IReadOnlyList<SceneObject> Split(IReadOnlyList<Plane> worldPlanes)
    {
        if (worldPlanes is null || worldPlanes.Count == 0 || IsDestroyed || SceneObject.DestroyQueued || !SceneObject.ActiveInHierarchy)
        {
            return Array.Empty<SceneObject>();
        }

        var filter = GetComponent<MeshFilter>();
        if (filter?.SharedMesh is not { } mesh)
        {
            Log.Warning("Fracture tool on {0} has no mesh to split.", Name);
            return Array.Empty<SceneObject>();
        }

        var workspace = CutWorkspace.Current;
        var cutter = workspace.Cutter;
        var renderer = GetComponent<MeshRenderer>();
        var capSubMesh = CutPieces.CapSubMesh(renderer, mesh, CutFaceMaterial);
        cutter.CutFaceMapping = UvMapper.Alive() ? UvMapper
            : GetComponent<CutFaceUvMapper>() is { } own ? own
            : PlanarCutFaceMapping.Default;

        // The planes in the object's space; each piece remembers which side of every plane it is on.
        var planeCount = worldPlanes.Count;
        var local = new Plane[planeCount];
        for (var k = 0; k < planeCount; k++)
        {
            if (!CutPieces.ToLocal(worldPlanes[k], Transform, out local[k]))
            {
                Log.Warning("Fracture tool on {0}: the plane {1} cannot be put in its space; nothing was split.", Name, worldPlanes[k]);
                return Array.Empty<SceneObject>();
            }
        }

        var cells = new List<Cell> { new(mesh, default, new sbyte[planeCount]) };
        var capped = true;
        for (var k = 0; k < planeCount; k++)
        {
            for (var i = cells.Count - 1; i >= 0; i--)
            {
                var cell = cells[i];
                var result = cutter.Cut(cell.Mesh, local[k], capSubMesh);
                if (!result.IsCut)
                {
                    cell.Sides[k] = result.Side == PlaneSide.Positive ? (sbyte)1 : (sbyte)-1;
                    continue;
                }

                capped &= result.Capped;
                var positiveSides = (sbyte[])cell.Sides.Clone();
                cell.Sides[k] = -1;
                positiveSides[k] = 1;
                cells[i] = new Cell(result.Negative!, result.NegativeMass, cell.Sides);
                cells.Insert(i + 1, new Cell(result.Positive!, result.PositiveMass, positiveSides));
            }
        }

        if (cells.Count < 2)
        {
            return Array.Empty<SceneObject>();
        }

        var mainIndex = MainCell(cells, local, Transform.InverseTransformPoint(Origin.Position));

        if (SendPreSplitMessage)
        {
            SceneObject.SendMessage("PreSplit");
        }

        var original = GetComponent<Rigidbody>();
        var totalMass = original?.Mass ?? 1f;
        var motion = CutPieces.Motion.Of(original);

        var pieces = new SceneObject[cells.Count];
        var meshes = new Mesh[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            pieces[i] = i == mainIndex ? SceneObject : CutPieces.Duplicate(SceneObject);
            meshes[i] = cells[i].Mesh;
        }

        // Children go to the piece whose part of space holds them.
        var children = workspace.Children;
        CutPieces.ChildrenOf(Transform, children);

        foreach (var child in children)
        {
            var home = MainCell(cells, local, child.LocalPosition);
            if (home != mainIndex)
            {
                child.SetParent(pieces[home].Transform, worldPositionStays: true);
            }
        }

        var measures = new MeshMass[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            measures[i] = cells[i].Mass;
        }

        var masses = new float[cells.Count];
        CutPieces.ShareMass(totalMass, measures, capped, masses);
        for (var i = 0; i < cells.Count; i++)
        {
            var body = CutPieces.Dress(pieces[i], meshes[i], capSubMesh, CutFaceMaterial, masses[i], measures[i], capped, original is null, workspace.Hull);
            motion.ApplyTo(body);
        }

        foreach (var piece in pieces)
        {
            foreach (var receiver in piece.GetComponents<IFracturePieceReceiver>())
            {
                try
                {
                    receiver.OnFracturePiece(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        if (SendPostSplitMessage)
        {
            SceneObject.SendMessage("PostSplit");
        }

        var snapshot = listeners.Snapshot();
        foreach (var listener in snapshot)
        {
            try
            {
                listener(pieces, meshes, mainIndex);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        return pieces;
    }

    /// <summary>
    /// The piece whose part of space (its side of every plane) holds the point; when none does (the point
    /// is in a part the mesh does not reach), the piece whose box is nearest, then whose centre is.
    /// </summary>
    private static int MainCell(List<Cell> cells, Plane[] planes, Vector3 point)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            var inside = true;
            for (var k = 0; k < planes.Length && inside; k++)
            {
                var d = Plane.DotCoordinate(planes[k], point);
                inside = cells[i].Sides[k] > 0 ? d >= 0 : d <= 0;
            }

            if (inside)
            {
                return i;
            }
        }

        var best = 0;
        var bestBox = float.MaxValue;
        var bestCentre = float.MaxValue;
        for (var i = 0; i < cells.Count; i++)
        {
            var bounds = cells[i].Mesh.Bounds;
            var box = Vector3.DistanceSquared(bounds.ClosestPoint(point), point);
            var centre = Vector3.DistanceSquared(cells[i].Mass.CenterOfMass, point);
            if (box < bestBox || (box == bestBox && centre < bestCentre))
            {
                best = i;
                bestBox = box;
                bestCentre = centre;
            }
        }

        return best;
    }

    private readonly record struct Cell(Mesh Mesh, MeshMass Mass, sbyte[] Sides);
}
