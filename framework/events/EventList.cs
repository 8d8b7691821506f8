namespace Zandel.Framework.GenericEventSystem;

/// <summary>The collector an <see cref="IMultipleEvent"/> appends its events to.</summary>
public readonly struct EventList
{
    private readonly List<BaseEvent> m_List;

    public EventList(List<BaseEvent> list)
    {
        m_List = list;
    }

    public void Add(BaseEvent eventReference) => m_List.Add(eventReference);
}
