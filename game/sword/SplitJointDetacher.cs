/*
 * Handles only the first detach notice that reaches CheckDetaching; the joint found in OnCreate is
 * then either destroyed through the static helpers, which walk the part's children, or connected
 * to the new holder's body.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Slicing;

/// <summary>
/// The joint of a part that came loose: a part cut itself loses its joint (and, if asked, every joint of
/// its subtree); a part that only changed holder hangs on the new holder's body instead.
/// </summary>
public sealed class SplitJointDetacher : SplitDetacher
{
    /// <summary>
    /// Even when false, a cut also takes the joints of the direct children; true carries this on to
    /// every level below.
    /// </summary>
    public bool m_DetachChildrenJoints;

    [NotStored]
    private Joint? m_Joint;

    /// <summary>
    /// Set by the first notice of either kind, so a mere change of holder sets it too.
    /// </summary>
    [NotStored]
    private bool m_IsSplitted;

    public Joint? Joint => m_Joint;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Joint = GetComponent<Joint>();
    }

    public override void CheckDetaching(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform)
    {
        if (m_IsSplitted)
        {
            return;
        }

        m_IsSplitted = true;
        if (isSplitted)
        {
            DetachJointWithChildren(m_Splittable, m_DetachChildrenJoints);
        }
        else if (m_Joint.Alive() && parent is not null && parent.Alive())
        {
            m_Joint.ConnectedBody = parent.GetComponent<Rigidbody>();
        }
    }

    public static void DetachJointWithChildren(SplitTransform? splittable, bool detachGrandChildren)
    {
        if (splittable is null || !splittable.Alive())
        {
            return;
        }

        // A part without a detacher gives null here, which DetachJoint ignores, and its children
        // are still visited.
        DetachJoint(splittable.GetComponent<SplitJointDetacher>());
        foreach (var child in splittable.Children)
        {
            if (child is null || !child.Alive())
            {
                continue;
            }

            if (detachGrandChildren)
            {
                DetachJointWithChildren(child, true);
            }
            else
            {
                DetachJoint(child.GetComponent<SplitJointDetacher>());
            }
        }
    }

    public static void DetachJoint(SplitJointDetacher? jointDetacher)
    {
        if (jointDetacher is not null && jointDetacher.Alive() && jointDetacher.m_Joint.Alive())
        {
            Destroy(jointDetacher.m_Joint);
            // Cleared at once, so another call for the same detacher finds no joint to destroy.
            jointDetacher.m_Joint = null;
        }
    }
}
