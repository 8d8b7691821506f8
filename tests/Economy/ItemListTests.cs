/*
 * Pins down how an item list behaves in memory: selection, ownership, events, the live view of
 * owned items, and saving and loading through Preferences. Ropes builds a list at run time without
 * content files, and Heard records its two events in the order they fire. Lists made by Ropes
 * share the key "ropes", so one can load what another saved while the same engine is alive. The
 * fixture's engine also supplies the log, where listener and conversion failures must show up.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

public sealed class ItemListTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>A rope list of <paramref name="count"/> looks made at run time, selected and owned as given.</summary>
    private static RopeList Ropes(int count, int selected = 0, params int[] bought)
    {
        var list = AssetRecord.Create<RopeList>();
        list.Name = "Ropes";
        list.Key = new Zandel.Framework.UniqueID("ropes");
        list.items = Enumerable.Range(0, count).Select(i => Material.Create(new Color(i / 10f, 0, 0, 1))).ToArray();
        list.SetStorageData(new ItemsData(selected, new BoughtItems(bought)));
        return list;
    }

    /// <summary>
    /// Writes both events into one list, so a test can check their order relative to each other as
    /// well as their number. Create it after the list is set up, so that setup is not recorded.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<string> Calls = new();

        public Heard(BaseItemList list)
        {
            list.OnChangeCurrentItem += i => Calls.Add("current " + i);
            list.OnAddItem += i => Calls.Add("add " + i);
        }
    }

    [Fact]
    public void SelectingAndAddingRaiseTheirEventsOnceAndOnlyForRealChanges()
    {
        var list = Ropes(5, 0, 0);
        var heard = new Heard(list);

        // Selecting the item already selected is no change and raises nothing; the same holds for
        // the second call with 3.
        list.SetCurrentItemIndex(0);
        list.SetCurrentItemIndex(3);
        list.SetCurrentItemIndex(3);
        list.AddItem(3);
        list.AddItem(3);
        // Item 0 is owned from the start, and -1 and 5 lie outside the catalogue of five. AddItem
        // ignores all three silently, whereas SetCurrentItemIndex throws for a bad index.
        list.AddItem(0);
        list.AddItem(-1);
        list.AddItem(5);
        // Removing raises no event, and removing item 4, which is not owned, does nothing.
        list.RemoveItem(3);
        list.RemoveItem(4);

        Assert.Equal(new[] { "current 3", "add 3" }, heard.Calls);
        Assert.Equal(new[] { 0 }, list.BoughtItemIndices);
        // Selection and ownership are independent: item 3 was selected before it was added and
        // stays selected after its removal. A caller that wants just owned items selected must
        // check that itself.
        Assert.Equal(3, list.GetCurrentItemIndex());
        Assert.Same(list.items[3], list.GetCurrentItem());
        Assert.False(list.IsItemBought(3));

        list.AddItem(4);
        list.AddItem(2);
        // Clearing is silent as well and keeps the selection, so a listener cannot learn from
        // these two events that the owned set became empty.
        list.ClearItems();
        Assert.Equal(new[] { "current 3", "add 3", "add 4", "add 2" }, heard.Calls);
        Assert.Empty(list.BoughtItemIndices);
        Assert.Equal(3, list.GetCurrentItemIndex());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutsideTheCatalogueFailsWithTheRangeMessageAndChangesNothing(int index)
    {
        var list = Ropes(4, 2, 2);
        var heard = new Heard(list);
        // The upper number is the item count, so valid indices here are 0 to 3 and 4 is already
        // refused.
        var message = $"Item index {index} is out of range (0-4)";

        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => list.GetItem(index)).Message);
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => list.SetCurrentItemIndex(index)).Message);

        Assert.Equal(2, list.GetCurrentItemIndex());
        Assert.Empty(heard.Calls);
    }

    [Fact]
    public void FindingAndSelectingByItemUsesCatalogueOrderAndSelectsEveryEqualEntryInTurn()
    {
        var list = Ropes(3, 1);
        var shared = list.items[0];
        // Puts the same material at 0 and 2 to show how duplicates are treated. Selection starts
        // at 1, so both matches are real changes.
        list.items[2] = shared;
        var heard = new Heard(list);

        Assert.Equal(0, list.GetItemIndex(shared));
        Assert.Equal(1, list.GetItemIndex(list.items[1]));
        Assert.Equal(-1, list.GetItemIndex(Material.Create(Color.White)));

        // Goes through the whole catalogue and selects each match, raising an event for both 0 and
        // 2 and ending on the last. GetItemIndex, by contrast, stops at the first match.
        list.SetCurrentItem(shared);
        Assert.Equal(new[] { "current 0", "current 2" }, heard.Calls);
        Assert.Equal(2, list.GetCurrentItemIndex());

        // An item that is not in the catalogue leaves the selection alone and raises nothing;
        // there is no exception.
        list.SetCurrentItem(Material.Create(Color.White));
        Assert.Equal(2, heard.Calls.Count);
    }

    [Fact]
    public void TheOwnedViewListsItemsInTheOrderAddedAndFollowsLaterChanges()
    {
        var list = Ropes(5, 0);
        // Taken while nothing is owned, and not fetched again below: the view reads the list's
        // current state, so it goes from empty to items 3 and 1, then to 1 and 4.
        var view = list.BoughtItems;
        list.AddItem(3);
        list.AddItem(1);

        Assert.Equal(2, view.Count);
        Assert.Equal(new[] { list.items[3], list.items[1] }, view.ToArray());

        list.RemoveItem(3);
        list.AddItem(4);
        Assert.Equal(new[] { list.items[1], list.items[4] }, view.ToArray());
        // The view counts owned items, not catalogue entries: with two owned, index 2 is out of
        // range. Its exception type differs from the one GetItem throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[-1]);

        using var e = view.GetEnumerator();
        // Current is invalid until the first MoveNext. Past the end MoveNext keeps returning
        // false, and Reset returns to the position before the first item.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Current);
        Assert.True(e.MoveNext());
        Assert.Same(list.items[1], e.Current);
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.False(e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Same(list.items[1], e.Current);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHearTheChange()
    {
        var list = Ropes(3);
        var heard = new List<int>();
        list.OnAddItem += i => heard.Add(i);
        // The throwing listener sits between two working ones, so both the one before it and the
        // one after it must be reached: 2, then 2 * 10 = 20. The item stays owned in spite of the
        // failure.
        list.OnAddItem += _ => throw new InvalidOperationException("listener broke");
        list.OnAddItem += i => heard.Add(i * 10);

        list.AddItem(2);

        Assert.Equal(new[] { 2, 20 }, heard);
        var error = Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Equal(new[] { 2 }, list.BoughtItemIndices);
    }

    /// <summary>
    /// The expected text is exact: no spaces, owned items in the order added and not sorted, and an
    /// empty array when nothing is owned. Changing this format affects records already stored.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 2 }, """{"m_CurrentItemIndex":2,"m_BoughtItems":{"m_Indices":[0,2]}}""")]
    [InlineData(0, new int[0], """{"m_CurrentItemIndex":0,"m_BoughtItems":{"m_Indices":[]}}""")]
    [InlineData(1, new[] { 3, 1, 0 }, """{"m_CurrentItemIndex":1,"m_BoughtItems":{"m_Indices":[3,1,0]}}""")]
    public void SavingWritesTheCompactRecordAndLoadingItIntoAnotherListRestoresIt(int selected, int[] bought, string text)
    {
        Ropes(4, selected, bought).Save();
        Assert.Equal(text, Preferences.GetString("ropes"));

        // Starts with a selection and owned items unlike those in the cases, so a Load that did
        // nothing would be noticed.
        var other = Ropes(4, 3, 3, 2);
        other.Load();
        Assert.Equal(selected, other.GetCurrentItemIndex());
        Assert.Equal(bought, other.BoughtItemIndices);
        Assert.Empty(engine.Log.Entries);
    }

    /// <summary>
    /// The list starts at selection 1 owning [1, 2]. A missing key keeps that part, so a record
    /// with just the selection 3 gives 3 and [1, 2]. An explicit null is not a missing key: it
    /// empties the owned set.
    /// </summary>
    [Theory]
    [InlineData("""{"m_CurrentItemIndex":3}""", 3, new[] { 1, 2 })]
    [InlineData("""{"m_BoughtItems":{"m_Indices":[0]}}""", 1, new[] { 0 })]
    [InlineData("""{ "m_BoughtItems": { "m_Indices": [2, 0] }, "m_CurrentItemIndex": 0, "m_Coins": 5 }""", 0, new[] { 2, 0 })]
    [InlineData("""{"m_BoughtItems":null}""", 1, new int[0])]
    public void LoadingTakesTheKeysPresentKeepsTheRestAndIgnoresUnknownOnes(string stored, int selected, int[] bought)
    {
        var list = Ropes(4, 1, 1, 2);
        Preferences.SetString("ropes", stored);

        list.Load();

        Assert.Equal(selected, list.GetCurrentItemIndex());
        Assert.Equal(bought, list.BoughtItemIndices);
        // The owned set must still accept items after a load, including the case where the stored
        // value was null.
        list.AddItem(3);
        Assert.True(list.IsItemBought(3));
        Assert.Empty(engine.Log.Entries);
    }

    [Fact]
    public void AnUnreadableEntryLogsTheFailureAndTheConversionErrorAndKeepsTheList()
    {
        var list = Ropes(4, 1, 1, 2);
        Preferences.SetString("ropes", "{not json");

        list.Load();

        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // Order matters: the parser's exception is logged first, then the message quoting the
        // stored text and naming the list by its Name and type.
        Assert.Equal(2, errors.Length);
        Assert.NotNull(errors[0].Exception);
        Assert.Equal("The data string \"{not json\" for object \"Ropes (RopeList)\" couldn't convert from json to object.", errors[1].Message);
        Assert.Equal(1, list.GetCurrentItemIndex());
        Assert.Equal(new[] { 1, 2 }, list.BoughtItemIndices);
    }

    [Fact]
    public void AStoredSelectionBeyondTheCatalogueIsRepairedToTheDefaultItemWhenLoaded()
    {
        var list = Ropes(3, 0, 0);
        Preferences.SetString("ropes", """{"m_CurrentItemIndex":7,"m_BoughtItems":{"m_Indices":[0]}}""");

        list.Load();

        Assert.Equal(0, list.GetCurrentItemIndex());
        Assert.Same(list.items[0], list.GetCurrentItem());
    }

    [Fact]
    public void TheStoredRecordSharesTheLiveOwnedListAndOtherRecordsAreIgnored()
    {
        var list = Ropes(3, 1, 0);
        var data = Assert.IsType<ItemsData>(list.GetStorageData());
        Assert.Same(list.BoughtItemIndices, data.BoughtItems!.Indices);

        // Only an ItemsData is accepted. A JSON string is not parsed here and a bare number is not
        // taken as a selection; both are dropped without an exception.
        list.SetStorageData("{\"m_CurrentItemIndex\":2}");
        list.SetStorageData(2);
        Assert.Equal(1, list.GetCurrentItemIndex());
        Assert.Equal(new[] { 0 }, list.BoughtItemIndices);
    }
}
