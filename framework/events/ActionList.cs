namespace Zandel.Framework.GenericEventSystem;

/// <summary>The collector an <see cref="IMultipleEventHandler"/> appends its actions to.</summary>
public readonly struct ActionList
{
    private readonly List<BaseAction> m_List;

    public ActionList(List<BaseAction> list)
    {
        m_List = list;
    }

    public void Add(BaseAction actionReference) => m_List.Add(actionReference);
}
