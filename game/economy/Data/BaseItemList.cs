using System.Globalization;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Zandel.Framework;
using Zandel.Framework.PrimaryResourceSystem;
using Zandel.Framework.ResourceCore;

namespace Data;

/// <summary>
/// A catalogue of one kind of item with the items the player owns and the one selected, stored as one
/// JSON text entry under the list's key. Nothing here saves by itself: callers save after a change,
/// and the list saves when it is disabled.
/// </summary>
public abstract class BaseItemList : StorableResource, IStorable
{
    [Stored] protected DistinguishableItemsData m_CurrentItems = new(new ItemsData(0, new BoughtItems()));

    private Action<int>? m_OnChangeCurrentItem;
    private Action<int>? m_OnAddItem;

    /// <summary>Raised with the new index when the selection changes.</summary>
    public event Action<int> OnChangeCurrentItem
    {
        add => m_OnChangeCurrentItem += value;
        remove => m_OnChangeCurrentItem -= value;
    }

    /// <summary>Raised with the index when an item becomes owned.</summary>
    public event Action<int> OnAddItem
    {
        add => m_OnAddItem += value;
        remove => m_OnAddItem -= value;
    }

    protected int CurrentItemIndex
    {
        get => m_CurrentItems.Value.CurrentItemIndex;
        set
        {
            var data = m_CurrentItems.Value;
            data.CurrentItemIndex = value;
            m_CurrentItems.Value = data;
        }
    }

    /// <summary>The live owned-items record; one is made if the stored record had none.</summary>
    protected BoughtItems CurrentItems
    {
        get
        {
            var data = m_CurrentItems.Value;
            if (data.BoughtItems is { } bought)
            {
                return bought;
            }

            bought = new BoughtItems();
            data.BoughtItems = bought;
            m_CurrentItems.Value = data;
            return bought;
        }
    }

    /// <summary>The live list of owned indices, not a copy.</summary>
    public List<int> BoughtItemIndices => CurrentItems.Indices;

    public abstract int ItemsCount { get; }

    public int GetCurrentItemIndex() => CurrentItemIndex;

    public virtual void SetCurrentItemIndex(int itemIndex)
    {
        if (itemIndex == CurrentItemIndex)
        {
            return;
        }

        CurrentItemIndex = itemIndex;
        Raise(m_OnChangeCurrentItem, itemIndex);
    }

    public virtual void AddItem(int itemIndex)
    {
        var indices = BoughtItemIndices;
        if (indices.Contains(itemIndex))
        {
            return;
        }

        indices.Add(itemIndex);
        Raise(m_OnAddItem, itemIndex);
    }

    public abstract void RemoveItem(int itemIndex);

    public abstract void ClearItems();

    public abstract bool IsItemBought(int itemIndex);

    public override void Initialize()
    {
        base.Initialize();
        m_CurrentItems.Initialize();
    }

    public override void Save() => ResourceLoader.SaveStorable(this);

    public override void Load() => ResourceLoader.LoadStorable(this);

    /// <summary>The selected index and the live owned-items record (shared, not copied).</summary>
    public object GetStorageData() => new ItemsData(CurrentItemIndex, CurrentItems);

    public void SetStorageData(object data)
    {
        if (data is ItemsData items)
        {
            m_CurrentItems.Value = items;
            RepairStored();
        }
    }

    /// <summary>
    /// A stored record is checked as it is loaded: a selection outside the catalogue becomes the default
    /// item (the first), owned items outside it or listed twice are dropped, all in one warning that
    /// names the key and the stored text. A record that was sound is left as it is.
    /// </summary>
    private void RepairStored()
    {
        var count = ItemsCount;
        if (count == 0)
        {
            return;
        }

        var problems = new List<string>();
        var current = CurrentItemIndex;
        if (current < 0 || current >= count)
        {
            problems.Add($"selected item {current.ToString(CultureInfo.InvariantCulture)} is not in the catalogue of {count.ToString(CultureInfo.InvariantCulture)}");
            CurrentItemIndex = 0;
        }

        var owned = BoughtItemIndices;
        var seen = new HashSet<int>();
        for (var i = 0; i < owned.Count; i++)
        {
            var index = owned[i];
            if (index >= 0 && index < count && seen.Add(index))
            {
                continue;
            }

            problems.Add(index >= 0 && index < count
                ? $"owned item {index.ToString(CultureInfo.InvariantCulture)} is listed twice"
                : $"owned item {index.ToString(CultureInfo.InvariantCulture)} is not in the catalogue");
            owned.RemoveAt(i--);
        }

        if (problems.Count > 0)
        {
            StoredValue.Repaired(StorageId, Preferences.GetString(StorageId), string.Join(", ", problems),
                $"item {CurrentItemIndex.ToString(CultureInfo.InvariantCulture)} selected and {owned.Count.ToString(CultureInfo.InvariantCulture)} owned");
        }
    }

    // One failing listener must not keep the others (a shop page, the gun holder) from hearing about it.
    private void Raise(Action<int>? listeners, int itemIndex)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<int>)listener)(itemIndex);
            }
            catch (Exception e)
            {
                Log.ExceptionWithContext(e, this);
            }
        }
    }
}
