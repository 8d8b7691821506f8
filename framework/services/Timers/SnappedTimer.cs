using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.Timers;

/// <summary>A timer that also reports each time its elapsed time reaches a new multiple of the snap step.</summary>
public class SnappedTimer : NormalTimer
{
    public readonly CustomEvent<float> OnSnappedUpdate = new();

    [Stored]
    protected float m_Snap = 1f;

    // Starts below any real snapped time, so the report of a restart (elapsed 0) counts as a change.
    protected float m_SnappedTime = -1f;

    public float Snap
    {
        get => m_Snap;
        set => m_Snap = value;
    }

    /// <summary>The three timer events, then OnSnappedUpdate (3).</summary>
    public override void AddEvents(EventList list)
    {
        base.AddEvents(list);
        list.Add(OnSnappedUpdate);
    }

    protected override void OnUpdate(float elapsedTime)
    {
        base.OnUpdate(elapsedTime);
        if (TimeSnapper.SnapTime(elapsedTime, m_Snap, ref m_SnappedTime))
        {
            OnSnappedUpdate.Invoke(m_SnappedTime);
        }
    }
}
