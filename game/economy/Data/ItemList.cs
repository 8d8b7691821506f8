/*
 * Ties a designer-ordered catalogue to the selection and ownership record that the base list
 * keeps. Callers address items by catalogue index: selecting or fetching with an index outside the
 * catalogue throws, while adding one is ignored. BoughtItems wraps the list in a view that turns a
 * position among the owned items into a catalogue index and then into the item, reading the list
 * afresh each time. ValidateContent reports empty catalogue entries and a start record that does
 * not fit the catalogue.
 */
using System.Collections;
using System.Globalization;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Data;

/// <summary>An item list over a designer-ordered catalogue of <typeparamref name="T"/>; items are addressed by index.</summary>
public abstract class ItemList<T> : BaseItemList, IContentValidator
    where T : class
{
    internal const string ItemIndexMessage = "Item index {0} is out of range (0-{1})";

    /// <summary>The catalogue, in the level designer's order.</summary>
    public T[] items = Array.Empty<T>();

    public override int ItemsCount => items.Length;

    /// <summary>A view of the owned items in the order they were added; it follows later changes.</summary>
    public BoughtItemList BoughtItems => new(this);

    public T GetItem(int index)
    {
        CheckIndex(index);
        return items[index];
    }

    /// <summary>
    /// Compares with the type's default equality and returns the lowest matching index. An absent
    /// item gives -1, which GetItem and SetCurrentItemIndex reject, so test the result before
    /// passing it on.
    /// </summary>
    public int GetItemIndex(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < items.Length; i++)
        {
            if (comparer.Equals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public T GetCurrentItem() => GetItem(GetCurrentItemIndex());

    public override void SetCurrentItemIndex(int itemIndex)
    {
        // Checked before the base class sees the index, so a bad one throws and leaves the
        // selection as it was. Ownership is not checked here.
        CheckIndex(itemIndex);
        base.SetCurrentItemIndex(itemIndex);
    }

    /// <summary>
    /// An item missing from the catalogue leaves the selection unchanged and raises no error. The
    /// loop does not stop at a match, so if an item is listed twice its last index ends up
    /// selected.
    /// </summary>
    public void SetCurrentItem(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < items.Length; i++)
        {
            if (comparer.Equals(items[i], item))
            {
                SetCurrentItemIndex(i);
            }
        }
    }

    /// <summary>Indices outside the catalogue are ignored.</summary>
    public override void AddItem(int itemIndex)
    {
        if (itemIndex >= 0 && itemIndex < items.Length)
        {
            base.AddItem(itemIndex);
        }
    }

    /// <summary>
    /// Changes just the owned indices: the selected index stays put even when it names the removed
    /// item. ClearItems leaves it alone in the same way.
    /// </summary>
    public override void RemoveItem(int itemIndex) => BoughtItemIndices.Remove(itemIndex);

    public override void ClearItems() => BoughtItemIndices.Clear();

    public override bool IsItemBought(int itemIndex) => BoughtItemIndices.Contains(itemIndex);

    /// <summary>The designer's start record must point into the catalogue; a stored one is not checked (nothing clamps it).</summary>
    public void ValidateContent(ContentValidation validation)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is null)
            {
                validation.Error("empty catalogue entry", $".items[{i}]");
            }
        }

        var start = m_CurrentItems.Value;
        // An empty catalogue skips this check, because no index could satisfy it; even the default
        // 0 would be reported.
        if (items.Length > 0 && (start.CurrentItemIndex < 0 || start.CurrentItemIndex >= items.Length))
        {
            validation.Error($"the selected item {start.CurrentItemIndex} is not in the catalogue of {items.Length}", ".m_CurrentItems.m_InitialValue.m_CurrentItemIndex");
        }

        // The owned record may be null, which counts here as owning nothing.
        var bought = start.BoughtItems?.Indices ?? new List<int>();
        for (var i = 0; i < bought.Count; i++)
        {
            if (bought[i] < 0 || bought[i] >= items.Length)
            {
                validation.Error($"owned item {bought[i]} is not in the catalogue of {items.Length}", $".m_CurrentItems.m_InitialValue.m_BoughtItems.m_Indices[{i}]");
            }
            else if (bought.IndexOf(bought[i]) != i)
            {
                // IndexOf finds the first copy, so the error lands on the later ones: for owned
                // indices 2, 5, 2 the entry at position 2 is reported, because IndexOf gives 0. A
                // repeated index that is also out of range gets just the range error above.
                validation.Error($"owned item {bought[i]} is listed twice", $".m_CurrentItems.m_InitialValue.m_BoughtItems.m_Indices[{i}]");
            }
        }
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= items.Length)
        {
            throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, ItemIndexMessage, index, items.Length));
        }
    }

    /// <summary>Read-only list of the owned catalogue items; entry k is the item of the k-th owned index.</summary>
    public sealed class BoughtItemList : IReadOnlyList<T>
    {
        private readonly ItemList<T> list;

        internal BoughtItemList(ItemList<T> list) => this.list = list;

        /// <summary>
        /// Read through the list on each call rather than kept, which is what lets an existing view
        /// follow additions and removals.
        /// </summary>
        public int Count => list.BoughtItemIndices.Count;

        public T this[int index]
        {
            get
            {
                var indices = list.BoughtItemIndices;
                if (index < 0 || index >= indices.Count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index), index, $"Bought item {index} is out of range (0-{indices.Count})");
                }

                // Two lookups: with owned indices 4, 1 the view's entry 0 is items[4] and entry 1
                // is items[1].
                return list.items[indices[index]];
            }
        }

        public BoughItemEnumerator GetEnumerator() => new(this);

        IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Starts before the first entry; once past the end it stays there.</summary>
    public sealed class BoughItemEnumerator : IEnumerator<T>
    {
        private readonly BoughtItemList view;
        private int position = -1;

        internal BoughItemEnumerator(BoughtItemList view) => this.view = view;

        /// <summary>
        /// Before the first MoveNext, and after the last, the position lies outside the view and
        /// its indexer throws.
        /// </summary>
        public T Current => view[position];

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // With two owned items the position runs -1, 0, 1, 2 and the third call returns false.
            // The guard stops it at Count, so further calls do not push it on. Count is read again
            // on each call, so an item added during a loop is visited too.
            if (position < view.Count)
            {
                position++;
            }

            return position < view.Count;
        }

        public void Reset() => position = -1;

        public void Dispose()
        {
        }
    }
}
