using Tetherfall.Platform.Core;
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>The list of bought items, shared by reference with the resource that holds it.</summary>
[Serializable]
public sealed class SampleBoughtItems
{
    public List<int> m_Indices = new();
}

/// <summary>The shape of an item list's stored record: the selected index, then the bought items.</summary>
[Serializable]
public struct SampleItemsData
{
    public int m_CurrentItemIndex;
    public SampleBoughtItems m_BoughtItems;
}

/// <summary>A record resource stored as JSON text through the loader's two routines.</summary>
public sealed class SampleItemsResource : AssetRecord, IStorable
{
    public SampleItemsData Data = new() { m_BoughtItems = new SampleBoughtItems() };

    public string Key { get; set; } = "items";

    public string StorageId => Key;

    public object GetStorageData() => Data;

    public void SetStorageData(object data)
    {
        if (data is SampleItemsData d)
        {
            Data = d;
        }
    }
}
