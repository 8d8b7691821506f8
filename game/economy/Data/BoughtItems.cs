using Tetherfall.Platform.Core;

namespace Data;

/// <summary>The owned catalogue indices of an item list, in the order they were added, without duplicates.</summary>
[Serializable]
public sealed class BoughtItems
{
    [Stored] private List<int> m_Indices = new();

    public BoughtItems()
    {
    }

    public BoughtItems(IEnumerable<int> indices)
    {
        m_Indices = new List<int>(indices);
    }

    /// <summary>The live list (a stored record may have left it empty-handed, so one is made then).</summary>
    public List<int> Indices => m_Indices ??= new List<int>();
}
