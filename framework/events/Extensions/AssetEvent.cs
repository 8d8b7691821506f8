using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>A shared event as a record: any scene can raise it and any scene can listen.</summary>
public class AssetEvent : BaseResource, IMultipleEvent, IMultipleEventHandler
{
    public readonly CustomEvent Event = new();

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>Raises the event; the bound action calls the most derived override.</summary>
    protected virtual void RaiseEvent() => Event.Invoke();

    /// <summary>For code: the same as the bound action.</summary>
    public void Raise() => RaiseEvent();

    public override void Initialize()
    {
    }

    /// <summary>Event (0).</summary>
    public void AddEvents(EventList list) => list.Add(Event);

    /// <summary>RaiseEvent (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(RaiseEvent));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDisable() => m_OnDestroy?.Invoke(this);
}
