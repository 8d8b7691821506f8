using Tetherfall.Platform.Core;

namespace Data;

/// <summary>What an item list stores: the selected index, then the owned items.</summary>
[Serializable]
public struct ItemsData
{
    // Field order is the stored JSON order.
    [Stored] private int m_CurrentItemIndex;
    [Stored] private BoughtItems? m_BoughtItems;

    public ItemsData(int currentItemIndex, BoughtItems? boughtItems)
    {
        m_CurrentItemIndex = currentItemIndex;
        m_BoughtItems = boughtItems;
    }

    public int CurrentItemIndex
    {
        readonly get => m_CurrentItemIndex;
        set => m_CurrentItemIndex = value;
    }

    /// <summary>May be empty in a record read from an old or hand-edited entry.</summary>
    public BoughtItems? BoughtItems
    {
        readonly get => m_BoughtItems;
        set => m_BoughtItems = value;
    }
}
