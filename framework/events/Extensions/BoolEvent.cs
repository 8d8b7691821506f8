/*
 * Passes a flag from RaiseEvent, called by code or through a binding, to the listeners of m_Event.
 * As an action owner it also reports its own end, so that bindings to RaiseEvent are undone.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>A shared event of one flag as a record.</summary>
public class BoolEvent : AssetRecord, IMultipleEvent, IMultipleEventHandler
{
    private readonly CustomEvent<bool> m_Event = new();

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public CustomEvent<bool> Event => m_Event;

    public void RaiseEvent(bool value) => m_Event.Invoke(value);

    /// <summary>m_Event (0).</summary>
    public void AddEvents(EventList list) => list.Add(m_Event);

    /// <summary>RaiseEvent(bool) (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction<bool>(RaiseEvent));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDisable() => m_OnDestroy?.Invoke(this);

    /// <summary>
    /// Callbacks from EventUnregisteror remove themselves when run, so those already handled by
    /// OnDisable are not run again here.
    /// </summary>
    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
