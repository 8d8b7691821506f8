using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>A delay drawn afresh, uniformly from the minimum to the maximum (both possible), at each read.</summary>
public class RandomDelayEvent : BaseDelayEvent
{
    [Stored]
    protected float m_MinDelay;

    [Stored]
    protected float m_MaxDelay = 1f;

    public override float Delay => Rng.Range(m_MinDelay, m_MaxDelay);

    public void SetRange(float minDelay, float maxDelay)
    {
        m_MinDelay = minDelay;
        m_MaxDelay = maxDelay;
    }
}
