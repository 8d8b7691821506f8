namespace Zandel.Framework.GenericEventSystem;

/// <summary>An object that offers events to stored bindings; the order of <see cref="AddEvents"/> is the event index.</summary>
public interface IMultipleEvent
{
    void AddEvents(EventList list);
}
