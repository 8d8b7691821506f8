using System.Collections;
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Slicing;

/// <summary>
/// A body part that can be cut, in a hierarchy of its own (the torso holds the upper arms, an upper arm
/// the forearm), independent of the scene's. A detachment records who holds the part now and whether it
/// was cut itself, passes down the whole virtual subtree and is announced one frame later, when every
/// piece of the cut exists and every part of the subtree knows its new state.
/// </summary>
public abstract class SplitTransform : Behaviour, IMultipleEvent
{
    public List<SplitTransform?> m_VirtualChildren = new();

    [NotStored]
    protected SplitTransform? m_Parent;

    [NotStored]
    protected bool m_IsSplitted;

    [NotStored]
    protected List<SplitTransform> m_Adjacents = new();

    [NotStored]
    protected int m_TransformIndex;

    [NotStored]
    protected bool m_IsWaitingForDetach;

    [NotStored]
    protected bool m_IsDetached;

    /// <summary>Raised one frame after a detachment with (holder, cut itself, sibling list, own index in it).</summary>
    [NotStored]
    public readonly CustomEvent<SplitTransform?, bool, List<SplitTransform>, int> OnDetached = new();

    public List<SplitTransform?> Children => m_VirtualChildren;

    public SplitTransform? Parent => m_Parent;

    public bool IsSplitted => m_IsSplitted;

    public bool IsWaitingForDetach => m_IsWaitingForDetach;

    public bool IsDetached => m_IsDetached;

    public List<SplitTransform> Adjacents => m_Adjacents;

    public int TransformIndex => m_TransformIndex;

    /// <summary>The point a piece is measured from when the parts of a cut are shared out.</summary>
    public abstract Transform? OriginPoint { get; }

    public event Action<SplitTransform?, bool, List<SplitTransform>, int> OnDetach
    {
        add => OnDetached.AddListener(value);
        remove => OnDetached.RemoveListener(value);
    }

    public virtual void AddEvents(EventList list) => list.Add(OnDetached);

    protected override void OnCreate()
    {
        foreach (var child in m_VirtualChildren)
        {
            if (child is not null)
            {
                child.m_Parent = this;
            }
        }
    }

    public void SetParent(SplitTransform? parent) => m_Parent = parent;

    public void Detach(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        m_Parent = parent;
        m_IsSplitted = isSplitted;
        m_Adjacents = adjacents;
        m_TransformIndex = thisTransform;
        WaitForDetach();

        var children = ChildList();
        for (var k = 0; k < m_VirtualChildren.Count; k++)
        {
            if (m_VirtualChildren[k] is { } child && !child.m_IsWaitingForDetach)
            {
                child.Detach(this, false, children, k);
            }
        }
    }

    /// <summary>Detach unless a schedule is already waiting (for a cut: unless the part is already cut and waiting).</summary>
    public void DetachFromParent(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (isSplitted ? (m_IsSplitted && m_IsWaitingForDetach) : m_IsWaitingForDetach)
        {
            return;
        }

        Detach(parent, isSplitted, adjacents, thisTransform);
    }

    public void WaitForDetach()
    {
        if (m_IsWaitingForDetach)
        {
            return;
        }

        m_IsWaitingForDetach = true;
        if (IsActiveAndEnabled)
        {
            StartRoutine(DetachNextFrame());
        }
        else
        {
            // A part switched off meanwhile is told at once rather than never.
            FinishDetach();
        }
    }

    private IEnumerator DetachNextFrame()
    {
        yield return null;
        FinishDetach();
    }

    private void FinishDetach()
    {
        m_IsWaitingForDetach = false;
        if (!m_IsSplitted || m_Parent is null)
        {
            m_IsDetached = true;
        }

        OnDetached.Invoke(m_Parent, m_IsSplitted, m_Adjacents, m_TransformIndex);
    }

    /// <summary>
    /// The virtual children as the sibling list handed down with a detachment. Null entries keep their
    /// place (as the designer's list has them), so a child's index still points at itself.
    /// </summary>
    public List<SplitTransform> ChildList()
    {
        var list = new List<SplitTransform>(m_VirtualChildren.Count);
        foreach (var c in m_VirtualChildren)
        {
            list.Add(c!);
        }

        return list;
    }
}
