/*
 * Checks how resources that hold one or more values start, change, raise their event and reach the
 * preference store. Tests of start-up and shut-down write a JSON record into a temporary content
 * folder, then open an engine over that folder and load the record by its path. Engines opened
 * through Run share one preferences path, so what one run stores is there for the next, provided
 * the earlier engine is disposed first. The other tests create a resource directly, give it a key
 * where one is needed and call it by hand. The static Preferences and the engine's own Preferences
 * are used interchangeably to look into the store.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.PrimaryResourceSystem;
using Zandel.Framework.ResourceCore.Initialization;

namespace Tetherfall.Tests.Framework;

public sealed class ValueResourceTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Two calls within one test act as two launches of the same game, because the content root and
    /// the preferences path stay the same.
    /// </summary>
    private TestEngine Run() => new(content.Root, content.PrefsPath);

    private string Record(string name, string json) => content.Write($"resources/{name}.record.json", json);

    [Fact]
    public void AFirstRunWritesTheDesignerValueAndLaterRunsStartFromTheStoredOne()
    {
        var path = Record("level", """{ "type": "WatchedIntResource", "m_Key": { "m_ID": "level" }, "m_Value": { "m_InitialValue": 5 } }""");
        // The block's end shuts the engine down, and that is when the 8 set below is stored; the
        // second run must not open before it.
        using (var first = Run())
        {
            var level = first.Engine.Content.LoadRecord<WatchedIntResource>(path);
            Assert.Equal(new[] { 5 }, level.Seen);
            Assert.Equal(5, Preferences.GetInt("level"));
            level.SetValue(8);
        }

        using (var second = Run())
        {
            Assert.Equal(8, second.Engine.Preferences.GetInt("level"));
            var level = second.Engine.Content.LoadRecord<WatchedIntResource>(path);
            // The start value is announced first and the stored one after it, so a listener sees 5
            // and then 8 rather than 8 alone.
            Assert.Equal(new[] { 5, 8 }, level.Seen);
            Assert.Equal(8, level.GetValue());
        }
    }

    [Fact]
    public void AutoLoadOffNeverWritesOrReadsAtStartUpAndAutoSaveOffNeverWritesAtShutDown()
    {
        var noLoad = Record("noLoad", """{ "type": "IntResource", "m_Key": { "m_ID": "noLoad" }, "m_Value": { "m_InitialValue": 3 }, "m_InitializeOptions": { "m_AutoLoad": false, "m_AutoSave": true } }""");
        var noSave = Record("noSave", """{ "type": "IntResource", "m_Key": { "m_ID": "noSave" }, "m_Value": { "m_InitialValue": 3 }, "m_InitializeOptions": { "m_AutoLoad": true, "m_AutoSave": false } }""");
        using (var run = Run())
        {
            // A stored 40 is planted before the load; the resource still showing 3 proves that the
            // store was not read.
            run.Engine.Preferences.SetInt("noLoad", 40);
            var a = run.Engine.Content.LoadRecord<IntResource>(noLoad);
            Assert.Equal(3, a.GetValue());
            // Removing the planted 40 lets the next check on this key show that start-up wrote
            // nothing, and the check after the restart show what shut-down wrote.
            run.Engine.Preferences.DeleteKey("noLoad");
            run.Engine.Content.LoadRecord<IntResource>(noSave).SetValue(9);
            Assert.False(run.Engine.Preferences.HasKey("noLoad"));
            // The 3 was written at the first start, when the key had no value; the 9 lives only in
            // the resource, since SetValue does not write.
            Assert.Equal(3, run.Engine.Preferences.GetInt("noSave"));
        }

        using var after = Run();
        // With the key deleted during the run, this 3 can only come from the save at shut-down.
        Assert.Equal(3, after.Engine.Preferences.GetInt("noLoad"));
        Assert.Equal(3, after.Engine.Preferences.GetInt("noSave"));
    }

    /// <summary>
    /// The third column is the kind of entry expected in the store, followed by its number; flags
    /// are kept as the integers 1 and 0.
    /// </summary>
    public static TheoryData<Type, object, string> StoredForms() => new()
    {
        { typeof(IntResource), 42, "int 42" },
        { typeof(IntResource), -7, "int -7" },
        { typeof(FloatResource), 2.5f, "float 2.5" },
        { typeof(BoolResource), true, "int 1" },
        { typeof(BoolResource), false, "int 0" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void EachKindSavesItsOwnStoredForm(Type type, object value, string stored)
    {
        using var run = new TestEngine();
        // The type is known only at run time, so the setter is called through reflection, and the
        // boxed value must match its parameter type.
        var r = (Zandel.Framework.ResourceCore.StorableResource)AssetRecord.Create(type);
        r.Key = new UniqueID("k");
        type.GetMethod("SetValue")!.Invoke(r, new[] { value });
        r.Save();
        var p = run.Engine.Preferences;
        // The first word of the expected text picks the getter. The fallback of 99 is in none of
        // the rows, so a value that was not saved shows up as a mismatch.
        Assert.Equal(stored, stored.StartsWith("int", StringComparison.Ordinal) ? $"int {p.GetInt("k", 99)}" : $"float {p.GetFloat("k", 99f)}");
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(1, true)]
    [InlineData(-3, true)]
    [InlineData(0, false)]
    public void AFlagReadsAnyNonZeroIntegerAsTrueAndSavesOne(int stored, bool expected)
    {
        using var run = new TestEngine();
        var flag = AssetRecord.Create<BoolResource>();
        flag.Key = new UniqueID("flag");
        Preferences.SetInt("flag", stored);
        flag.Load();
        Assert.Equal(expected, flag.GetValue());
        flag.Save();
        // Saving normalises the number: a stored 7 loads as true and goes back as 1, while 0 stays
        // 0.
        Assert.Equal(expected ? 1 : 0, Preferences.GetInt("flag"));
    }

    [Fact]
    public void SettingTheSameValueStillRaisesAndLoadingNothingChangesNothing()
    {
        using var run = new TestEngine();
        var r = AssetRecord.Create<IntResource>();
        r.Key = new UniqueID("fresh");
        var seen = new List<int>();
        r.OnChangeValue.AddListener(seen.Add);
        // Zero is already the value of a new resource, so even this first call changes nothing and
        // must still raise the event.
        r.SetValue(0);
        r.SetValue(0);
        // Nothing is stored under the key, so the load must not raise a third event, nor log
        // anything.
        r.Load();
        Assert.Equal(new[] { 0, 0 }, seen);
        Assert.Empty(run.Log.Entries);
    }

    [Fact]
    public void AnEmptyKeyIsReportedAndNeitherValueNorStoreIsTouched()
    {
        using var run = new TestEngine();
        var r = AssetRecord.Create<FloatResource>();
        r.Key = new UniqueID("");
        r.SetValue(1.5f);
        // The count is taken and the log cleared only after the setup, so the checks below measure
        // Save and Load alone.
        var before = run.Engine.Preferences.Count;
        run.Log.Clear();

        r.Save();
        r.Load();

        Assert.Equal(
            new[]
            {
                "The local key of FloatResource (FloatResource) is empty or null! It's value won't be saved.",
                "The local key of FloatResource (FloatResource) is empty or null! It's value won't be loaded.",
            },
            run.Log.Errors);
        Assert.Equal(before, run.Engine.Preferences.Count);
        Assert.Equal(1.5f, r.GetValue());
        Assert.False(r.IsStored);
    }

    /// <summary>
    /// The expected load is the autoLoad switch, or true whatever the switch says when the mode is
    /// SavedValue, as the fifth row shows.
    /// </summary>
    [Theory]
    [InlineData(StartValueMode.InitialValue, false, true, false)]
    [InlineData(StartValueMode.InitialValue, true, false, true)]
    [InlineData(StartValueMode.CurrentValue, false, false, false)]
    [InlineData(StartValueMode.CurrentValue, true, true, true)]
    [InlineData(StartValueMode.SavedValue, false, true, true)]
    [InlineData(StartValueMode.SavedValue, true, false, true)]
    public void StartOptionsTakeAutoLoadFromTheSwitchOrFromSavedValueMode(StartValueMode mode, bool autoLoad, bool autoSave, bool expectedLoad)
    {
        var o = new ResourceInitializeOptions(mode, autoLoad, autoSave);
        Assert.Equal(expectedLoad, o.AutoLoad);
        Assert.Equal(autoSave, o.AutoSave);
        Assert.True(o.InitialCanInit());
        // Load and save at start-up take opposite answers to the same question, so one argument
        // never allows both. The save follows AutoLoad and not AutoSave: the first row has
        // autoSave on, yet InitialCanSave(false) is false.
        Assert.Equal(expectedLoad, o.InitialCanLoad(true));
        Assert.False(o.InitialCanLoad(false));
        Assert.Equal(expectedLoad, o.InitialCanSave(false));
        Assert.False(o.InitialCanSave(true));
    }

    [Fact]
    public void TheKeepLoadedSwitchChangesOnlyItsOwnEngineFlag()
    {
        var path = Record("kept", """{ "type": "IntResource", "m_Key": { "m_ID": "kept" }, "m_NeverUnload": { "m_NeverUnload": { "m_InitialValue": true } } }""");
        using var run = Run();
        var r = run.Engine.Content.LoadRecord<IntResource>(path);
        Assert.True(r.NeverUnload);
        Assert.Equal(ObjectFlags.KeepLoaded, r.Flags);

        // A second, unrelated flag is set so that a setter which assigns the whole value, instead
        // of its own bit, would be caught.
        r.Flags |= ObjectFlags.DontSave;
        r.SetNeverUnload(true);
        Assert.Equal(ObjectFlags.KeepLoaded | ObjectFlags.DontSave, r.Flags);
        r.SetNeverUnload(false);
        // The repeated call guards against toggling: flipping the bit twice would bring KeepLoaded
        // back.
        r.SetNeverUnload(false);
        Assert.Equal(ObjectFlags.DontSave, r.Flags);
        Assert.False(r.NeverUnload);

        var plain = AssetRecord.Create<IntResource>();
        Assert.Equal(ObjectFlags.None, plain.Flags);
    }

    /// <summary>
    /// The order is part of the contract, because bindings pick an action by its index; inserting
    /// one in the middle would shift those after it.
    /// </summary>
    public static TheoryData<Type, string> Indices() => new()
    {
        { typeof(IntResource), "Save() Load() SetValue(Int32)" },
        { typeof(FloatResource), "Save() Load() SetValue(Single)" },
        { typeof(BoolResource), "Save() Load() SetValue(Boolean) SetTrue() SetFalse()" },
    };

    [Theory]
    [MemberData(nameof(Indices))]
    public void ResourcesOfferTheirChangeEventAndActionsInIndexOrder(Type type, string actions)
    {
        using var run = new TestEngine();
        var r = AssetRecord.Create(type);
        var events = new List<BaseEvent>();
        ((IMultipleEvent)r).AddEvents(new EventList(events));
        Assert.Same(type.GetField("OnChangeValue")!.GetValue(r), Assert.Single(events));

        var list = new List<BaseAction>();
        ((IMultipleEventHandler)r).AddActions(new ActionList(list));
        // Each action is written as its name with its argument types; a null ArgTypes gives empty
        // brackets, as for Save().
        Assert.Equal(actions, string.Join(" ", list.Select(a => $"{a.ActionName}({string.Join(", ", a.ArgTypes?.Select(t => t.Name) ?? Array.Empty<string>())})")));
    }

    [Fact]
    public void BoundFlagActionsSetAndClearItAndUnloadingUndoesTheBindings()
    {
        using var run = new TestEngine();
        var flag = AssetRecord.Create<BoolResource>();
        var actions = new List<BaseAction>();
        flag.AddActions(new ActionList(actions));
        var on = new CustomEvent<int>();
        var off = new CustomEvent();
        // Indices 3 and 4 are SetTrue and SetFalse, after Save, Load and SetValue. SetTrue takes
        // no argument, so the 5 sent by the event is dropped.
        on.AddListener(actions[3]);
        off.AddListener(actions[4]);

        on.Invoke(5);
        Assert.True(flag.GetValue());
        off.Invoke();
        Assert.False(flag.GetValue());

        var undone = new List<object>();
        flag.AddOnDestroy(undone.Add);
        // Disabling the asset runs the callbacks given to AddOnDestroy, each with the resource
        // itself as argument.
        run.Engine.Assets.Disable(flag);
        Assert.Same(flag, Assert.Single(undone));
    }

    [Fact]
    public void AResourceOfSeveralValuesSetsThemTogetherAndOffersTheSetterAsItsThirdAction()
    {
        using var run = new TestEngine();
        var pair = AssetRecord.Create<PairResource>();
        var seen = new List<(int, float)>();
        pair.OnChangeValue.AddListener((a, b) => seen.Add((a, b)));

        var actions = new List<BaseAction>();
        pair.AddActions(new ActionList(actions));
        Assert.Equal("Save Load SetValue", string.Join(" ", actions.Select(a => a.ActionName)));
        // The event carries one argument more than the setter takes; the first two are passed on
        // in order and the bool is ignored.
        var e = new CustomEvent<int, float, bool>();
        e.AddListener(actions[2]);
        e.Invoke(3, 0.25f, true);

        pair.GetValue(out var first, out var second);
        Assert.Equal((3, 0.25f), (first, second));
        // One entry for both numbers shows that they are set together, with a single event.
        Assert.Equal(new[] { (3, 0.25f) }, seen);

        // Nothing stored under its fresh key: the first start wrote its start value once.
        Assert.Equal(1, pair.Saves);
    }
}
