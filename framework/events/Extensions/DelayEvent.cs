/*
 * Supplies a stored delay that BaseDelayEvent reads at each StartDelay, so SetDelay affects later
 * starts only.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

public class DelayEvent : BaseDelayEvent
{
    [Stored]
    protected float m_Delay = 1f;

    public override float Delay => m_Delay;

    public void SetDelay(float seconds) => m_Delay = seconds;
}
