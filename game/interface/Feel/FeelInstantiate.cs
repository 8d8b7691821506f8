using System.Numerics;
using Tetherfall.Platform.Core;

namespace Qen.Framework.Feel;

/// <summary>Places a short-lived copy of a template at a point (it needs the point, so plain play is refused).</summary>
public sealed class FeelInstantiate : FeelEffect
{
    public SceneObject? m_Template;

    public Transform? m_Parent;

    public bool m_SetParent;

    public override void Play() => throw new NotImplementedException("FeelInstantiate places copies with InstantiateAt(position).");

    public void InstantiateAt(Vector3 position)
    {
        if (m_Template is null)
        {
            return;
        }

        var copy = m_Parent is not null && m_SetParent
            ? Instantiate(m_Template, position, Quaternion.Identity, m_Parent)
            : Instantiate(m_Template, position, Quaternion.Identity);
        var follow = copy.GetComponent<CopyPosition>();
        if (follow is not null)
        {
            follow.target = m_Parent;
        }

        Destroy(copy, 1f);
    }
}
