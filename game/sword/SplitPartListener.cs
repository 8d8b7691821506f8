using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>A companion of a cuttable part that reacts to the part's detachments while it is enabled.</summary>
public abstract class SplitPartListener : Behaviour
{
    /// <summary>The part listened to; the one on the same object unless the designer names another.</summary>
    [Stored]
    protected SplitTransform? m_Splittable;

    [NotStored]
    private Action<SplitTransform?, bool, List<SplitTransform>, int>? onDetached;

    public SplitTransform? Splittable => m_Splittable;

    protected override void OnCreate() => m_Splittable ??= GetComponent<SplitTransform>();

    protected override void OnEnable()
    {
        if (m_Splittable is not null)
        {
            onDetached ??= OnPartDetached;
            m_Splittable.OnDetach += onDetached;
        }
    }

    protected override void OnDisable()
    {
        if (m_Splittable is not null && onDetached is not null)
        {
            m_Splittable.OnDetach -= onDetached;
        }
    }

    protected abstract void OnPartDetached(SplitTransform? parent, bool isSplitted, List<SplitTransform> adjacents, int thisTransform);
}
