/*
 * Checks how resources are kept in the preferences store and how a loader component runs through a
 * list of them. The first tests save and load one sample record as JSON text under the key
 * "items", including partial, unreadable and missing text. The later ones give the loader
 * resources that record their calls and the frame they were handled in, then run the pass at once,
 * spread over frames, or through the loader's bound actions.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Framework;

public sealed class StorableResourceTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The key isn't set here, yet the record is stored under "items". The name is set because the
    /// log messages quote it.
    /// </summary>
    private static SampleItemsResource Items(int index, params int[] bought)
    {
        var r = AssetRecord.Create<SampleItemsResource>();
        r.Name = "Items";
        r.Data = new SampleItemsData { m_CurrentItemIndex = index, m_BoughtItems = new SampleBoughtItems { m_Indices = bought.ToList() } };
        return r;
    }

    [Theory]
    [InlineData(2, new[] { 0, 2 }, """{"m_CurrentItemIndex":2,"m_BoughtItems":{"m_Indices":[0,2]}}""")]
    [InlineData(0, new int[0], """{"m_CurrentItemIndex":0,"m_BoughtItems":{"m_Indices":[]}}""")]
    [InlineData(-1, new[] { 2147483647 }, """{"m_CurrentItemIndex":-1,"m_BoughtItems":{"m_Indices":[2147483647]}}""")]
    public void SavingWritesTheRecordAsCompactJsonInFieldOrderAndLoadingReadsItBack(int index, int[] bought, string text)
    {
        ResourceLoader.SaveStorable(Items(index, bought));
        Assert.Equal(text, Preferences.GetString("items"));

        // The target starts with 9 in every place, which none of the cases stores, so a field that
        // loading missed would show. The case with an empty list also proves that the stored list
        // replaces the old one and isn't added to it.
        var other = Items(9, 9, 9);
        ResourceLoader.LoadStorable(other);
        Assert.Equal(index, other.Data.m_CurrentItemIndex);
        Assert.Equal(bought, other.Data.m_BoughtItems.m_Indices);
        Assert.Empty(engine.Log.Entries);
    }

    /// <summary>
    /// Every case starts from index 1 and bought items [5]. The merge reaches into nested objects:
    /// in the third case m_BoughtItems is present without m_Indices, so [5] stays. An explicit null
    /// counts as present and clears the object, which is why the check below uses a
    /// null-conditional access.
    /// </summary>
    [Theory]
    [InlineData("""{"m_CurrentItemIndex":3}""", 3, new[] { 5 })]
    [InlineData("""{"m_BoughtItems":{"m_Indices":[]},"m_CurrentItemIndex":4}""", 4, new int[0])]
    [InlineData("""{ "m_CurrentItemIndex" : 6 , "m_Coins": 100, "m_BoughtItems": { "m_Extra": [1] } }""", 6, new[] { 5 })]
    [InlineData("""{}""", 1, new[] { 5 })]
    [InlineData("""{"m_BoughtItems":null}""", 1, null)]
    public void LoadingOverwritesTheFieldsPresentKeepsTheAbsentOnesAndIgnoresUnknownKeys(string stored, int index, int[]? bought)
    {
        var r = Items(1, 5);
        Preferences.SetString("items", stored);
        ResourceLoader.LoadStorable(r);
        Assert.Equal(index, r.Data.m_CurrentItemIndex);
        Assert.Equal(bought, r.Data.m_BoughtItems?.m_Indices);
        Assert.Empty(engine.Log.Entries);
    }

    /// <summary>
    /// A load is all or nothing. In the last case the index 7 is readable and comes before the bad
    /// "x", yet the record keeps 1, and it also keeps the same nested object with its list. The
    /// unreadable text stays in the store.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"m_CurrentItemIndex":"two"}""")]
    [InlineData("""{"m_CurrentItemIndex":2.5}""")]
    [InlineData("""{"m_CurrentItemIndex":7,"m_BoughtItems":{"m_Indices":[1,"x"]}}""")]
    public void UnreadableTextLogsTheFailureThenTheConversionErrorAndChangesNothing(string stored)
    {
        var r = Items(1, 5);
        var shared = r.Data.m_BoughtItems;
        Preferences.SetString("items", stored);

        ResourceLoader.LoadStorable(r);

        var errors = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.NotNull(errors[0].Exception);
        Assert.Same(r, errors[0].Context);
        Assert.Equal($"The data string \"{stored}\" for object \"Items (SampleItemsResource)\" couldn't convert from json to object.", errors[1].Message);
        Assert.Equal(1, r.Data.m_CurrentItemIndex);
        Assert.Same(shared, r.Data.m_BoughtItems);
        Assert.Equal(new[] { 5 }, shared.m_Indices);
        Assert.Equal(stored, Preferences.GetString("items"));
    }

    /// <summary>
    /// A missing entry is normal on a first run, so it is logged as information and the record
    /// keeps its values. Without a usable key, saving and loading each log one error, and the store
    /// stays empty.
    /// </summary>
    [Fact]
    public void AMissingEntryIsInformationAndAnEmptyKeyIsAnErrorEachWay()
    {
        var r = Items(1, 5);
        ResourceLoader.LoadStorable(r);
        Assert.Equal(new[] { "The key \"items\" from object \"Items (SampleItemsResource)\" doesn't exist in SaveStore. It has its default value." }, engine.Log.Infos);
        Assert.Empty(engine.Log.Errors);

        r.Key = "";
        ResourceLoader.SaveStorable(r);
        ResourceLoader.LoadStorable(r);
        Assert.Equal(
            new[]
            {
                "The local key of Items (SampleItemsResource) is empty or null! It's value won't be saved.",
                "The local key of Items (SampleItemsResource) is empty or null! It's value won't be loaded.",
            },
            engine.Log.Errors);
        Assert.Equal(0, engine.Engine.Preferences.Count);
        Assert.Equal(1, r.Data.m_CurrentItemIndex);
    }

    /// <summary>
    /// Stored decides which path the loader takes: "load" for a stored resource, "init" then "save"
    /// for one that isn't.
    /// </summary>
    private static PacedResource Paced(string name, bool stored)
    {
        var r = AssetRecord.Create<PacedResource>();
        r.Name = name;
        r.Stored = stored;
        return r;
    }

    /// <summary>
    /// Null entries are let through on purpose, because one test needs a gap in the list.
    /// </summary>
    private static ResourceLoader Loader(params EngineObject?[] resources)
    {
        var loader = new SceneObject("Loader").AddComponent<ResourceLoader>();
        loader.Resources = resources!;
        return loader;
    }

    [Fact]
    public void ThePassAtOnceLoadsStoredResourcesAndStartsAndWritesTheOthers()
    {
        var a = Paced("a", false);
        var b = Paced("b", true);
        var c = Paced("c", false);
        var loader = Loader(a, b, c);

        var actions = new List<BaseAction>();
        // The pass is started through the loader's first offered action on an event, the way a
        // binding would run it, and not by a direct call.
        loader.AddActions(new ActionList(actions));
        var e = new CustomEvent();
        e.AddListener(actions[0]);
        e.Invoke();

        Assert.Equal(new[] { "init", "save" }, a.Calls);
        Assert.Equal(new[] { "load" }, b.Calls);
        Assert.Equal(new[] { "init", "save" }, c.Calls);
    }

    /// <summary>
    /// Entries before the bad one are already handled and keep their result; those after it are not
    /// reached. A null and an object that isn't a resource are treated alike, with one error each.
    /// </summary>
    [Fact]
    public void ABadEntryStopsThePassWithAnError()
    {
        var a = Paced("a", true);
        var c = Paced("c", true);
        Loader(a, null, c).LoadDeterminedResources();
        Assert.Equal(new[] { "load" }, a.Calls);
        Assert.Empty(c.Calls);
        Assert.Single(engine.Log.Errors);

        engine.Log.Clear();
        Loader(new SceneObject("Not a resource")).LoadDeterminedResources();
        Assert.Single(engine.Log.Errors);
    }

    /// <summary>
    /// The first frame handles one resource and later frames up to the pace: 250 at pace 100 gives
    /// 1, 100, 100 and the remaining 49. A pace of 0 still moves on by one each frame, and an empty
    /// list gives no frames.
    /// </summary>
    [Theory]
    [InlineData(250, 100, new[] { 1, 100, 100, 49 })]
    [InlineData(101, 100, new[] { 1, 100 })]
    [InlineData(102, 100, new[] { 1, 100, 1 })]
    [InlineData(4, 1, new[] { 1, 1, 1, 1 })]
    [InlineData(5, 2, new[] { 1, 2, 2 })]
    [InlineData(3, 0, new[] { 1, 1, 1 })]
    [InlineData(0, 100, new int[0])]
    public void TheSpreadOutPassHandlesOneResourceFirstThenUpToThePaceEachFrame(int count, int pace, int[] perFrame)
    {
        var resources = Enumerable.Range(0, count).Select(i => Paced("r" + i, i % 2 == 0)).ToArray();
        var loader = Loader(resources);
        loader.ResourceLoadPerFrame = pace;

        var routine = loader.StartRoutine(loader.LoadDeterminedResourcesAsync());
        engine.StepUntil(() => !routine.IsRunning, 20);

        Assert.All(resources, r => Assert.Equal(r.Stored ? new[] { "load" } : new[] { "init", "save" }, r.Calls));
        var frames = resources.GroupBy(r => r.HandledInFrame).OrderBy(g => g.Key).ToArray();
        Assert.Equal(perFrame, frames.Select(g => g.Count()).ToArray());
        // The frames must follow one another without a gap; the fallback 0 serves the empty list,
        // which has no first group.
        Assert.Equal(Enumerable.Range(frames.FirstOrDefault()?.Key ?? 0, frames.Length), frames.Select(g => g.Key));
    }

    /// <summary>
    /// The indices 1 and 2 used below rest on the order of names checked here. The load action is
    /// bound to an event that also sends an int, and that second argument is dropped.
    /// </summary>
    [Fact]
    public void TheLoadersBoundActionsSaveAndLoadAStorableAndTheLoaderReportsItsDestruction()
    {
        var loader = Loader();
        var actions = new List<BaseAction>();
        loader.AddActions(new ActionList(actions));
        Assert.Equal("LoadDeterminedResources SaveStorable LoadStorable", string.Join(" ", actions.Select(a => a.ActionName)));

        var e = new CustomEvent<IStorable>();
        e.AddListener(actions[1]);
        e.Invoke(Items(3, 1));
        Assert.Equal("""{"m_CurrentItemIndex":3,"m_BoughtItems":{"m_Indices":[1]}}""", Preferences.GetString("items"));

        var load = new CustomEvent<IStorable, int>();
        load.AddListener(actions[2]);
        var target = Items(0);
        load.Invoke(target, 1);
        Assert.Equal(3, target.Data.m_CurrentItemIndex);

        var gone = new List<IMultipleEventHandler>();
        loader.AddOnDestroy(gone.Add);
        EngineObject.DestroyImmediate(loader.SceneObject);
        Assert.Same(loader, Assert.Single(gone));
    }
}
