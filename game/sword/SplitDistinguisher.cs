using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;

namespace Slicing;

/// <summary>
/// A body part the fracture tool cuts. After a cut it shares its virtual children out among the pieces
/// (each to the piece nearest it), keeps the main piece hung on the old holder and lets the other pieces
/// go, and tells every part of the subtree about its new holder.
/// </summary>
public sealed class SplitDistinguisher : SplitTransform
{
    [NotStored]
    private FractureTool? m_Shatterable;

    [NotStored]
    private PostSplitListener? onPostSplit;

    public FractureTool? Shatterable => m_Shatterable;

    public override Transform? OriginPoint => m_Shatterable.Alive() ? m_Shatterable.OriginPoint : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Shatterable = GetComponent<FractureTool>();
    }

    protected override void OnEnable()
    {
        m_Shatterable ??= GetComponent<FractureTool>();
        if (m_Shatterable is not null)
        {
            onPostSplit ??= DisinguishSecondaryChildren;
            m_Shatterable.AddPostSplitListener(onPostSplit);
        }
    }

    protected override void OnDisable()
    {
        if (m_Shatterable is not null && onPostSplit is not null)
        {
            m_Shatterable.RemovePostSplitListener(onPostSplit);
        }
    }

    public void DisinguishSecondaryChildren(IReadOnlyList<SceneObject> parts, IReadOnlyList<Mesh> meshes, int originIndex)
    {
        if (parts is null || parts.Count == 0)
        {
            return;
        }

        var splitteds = new List<SplitTransform>(parts.Count);
        foreach (var part in parts)
        {
            splitteds.Add(part.GetComponent<SplitDistinguisher>()!);
        }

        var lists = GetAdjacentChildren(parts, meshes);
        for (var i = 0; i < splitteds.Count; i++)
        {
            if (splitteds[i] is not { } piece)
            {
                continue;
            }

            piece.m_VirtualChildren = lists[i];
            var parent = i == originIndex ? piece.Parent : null;
            DetachSplitted(splitteds, i, parent);
        }
    }

    /// <summary>One list of virtual children per piece: each child goes to the piece nearest it.</summary>
    public List<SplitTransform?>[] GetAdjacentChildren(IReadOnlyList<SceneObject> parts, IReadOnlyList<Mesh> meshes)
    {
        var lists = new List<SplitTransform?>[parts.Count];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<SplitTransform?>();
        }

        foreach (var child in m_VirtualChildren)
        {
            if (child is not null)
            {
                lists[GetClosestPart(child, parts, meshes)].Add(child);
            }
        }

        return lists;
    }

    /// <summary>The piece nearest the child; on a tie the one that comes first.</summary>
    public static int GetClosestPart(SplitTransform child, IReadOnlyList<SceneObject> parts, IReadOnlyList<Mesh> meshes)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < parts.Count; i++)
        {
            var d = GetDistance(child, parts[i].Transform, meshes[i]);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>How far the child's reference point is from the middle of a piece's mesh, in the piece's own space.</summary>
    public static float GetDistance(SplitTransform child, Transform part, Mesh mesh)
    {
        var reference = child.OriginPoint.Alive() ? child.OriginPoint : child.Transform;
        return Vector3.Distance(part.InverseTransformPoint(reference.Position), mesh.Bounds.Center);
    }

    public static void DetachSplitted(List<SplitTransform> splitteds, int index, SplitTransform? parent)
    {
        var piece = splitteds[index];
        if (!(piece.IsSplitted && piece.IsWaitingForDetach))
        {
            piece.Detach(parent, true, splitteds, index);
        }

        var children = piece.Children;
        var siblings = piece.ChildList();
        for (var k = 0; k < children.Count; k++)
        {
            if (children[k] is { IsWaitingForDetach: false } child)
            {
                child.Detach(piece, false, siblings, k);
            }
        }
    }
}
