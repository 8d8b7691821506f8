/*
 * Checks how SceneLoader moves between three small scenes that the constructor writes to temporary
 * content. Loader() creates the engine on first use and subscribes to the loader's events and to
 * those of the three scene records, so a test can read the order of events from one shared log.
 * Tests then request loads, step the engine frame by frame and compare the log, the loader's
 * state, the active scene and the engine's error log. Content a test wants to add must be written
 * before the engine is first touched. The last test leaves this set-up aside and runs on the
 * repository's own content.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.SceneLoading;

namespace Tetherfall.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so content, log and engine start fresh and frame
/// counts begin at 0.
/// </summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Stays null until the Engine property is read, which lets a test write extra records first
    /// and lets the last test run without this engine.
    /// </summary>
    private TestEngine? engine;

    public SceneLoaderTests()
    {
        // Scene B has enough roots that a background build takes several frames.
        var roots = string.Join(", ", Enumerable.Range(0, 40).Select(i => $"{{ \"name\": \"Rock{i}\" }}"));
        // The order given here sets the build indices: A is 0, B is 1 and C is 2. Index 3 in
        // TooFar is therefore the first one past the end, and Nowhere, which gives no index, is
        // reported as -1. A names its own load mode, while C names none and reads back as Default.
        content.Build("scenes/A.scene.json", "scenes/B.scene.json", "scenes/C.scene.json")
            .Write("scenes/A.scene.json", """{ "objects": [ { "name": "InA" } ] }""")
            .Write("scenes/B.scene.json", $$"""{ "objects": [ {{roots}} ] }""")
            .Write("scenes/C.scene.json", """{ "objects": [ { "name": "InC" } ] }""")
            .Write("records/A.record.json", """{ "type": "SceneReferenceAsset", "m_BuildIndex": 0, "m_LoadMode": "Synchronous" }""")
            .Write("records/B.record.json", """{ "type": "SceneReferenceAsset", "m_BuildIndex": 1 }""")
            .Write("records/C.record.json", """{ "type": "SceneReferenceAsset", "m_BuildIndex": 2 }""")
            .Write("records/Nowhere.record.json", """{ "type": "SceneReferenceAsset" }""")
            .Write("records/TooFar.record.json", """{ "type": "SceneReferenceAsset", "m_BuildIndex": 3 }""");
    }

    public void Dispose()
    {
        // The engine goes before the content folder it was opened on. It may be null, either
        // because no test code asked for it or because a test disposed it itself.
        engine?.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Creates the engine on first read and returns that same one afterwards, so the first read
    /// fixes the moment from which written content counts.
    /// </summary>
    private TestEngine Engine => engine ??= new TestEngine(content.Root);

    /// <summary>
    /// Repeated calls with one name return the same record instance. The Assert.Same checks depend
    /// on that, and so do the listeners that Loader() attaches to records which tests later fetch
    /// again.
    /// </summary>
    private SceneReferenceAsset Scene(string name) => Engine.Engine.Content.LoadRecord<SceneReferenceAsset>($"records/{name}.record.json");

    /// <summary>
    /// Returns the current loader with logging attached. Loader events are logged with the prefix
    /// "loader" and record events with the scene's name, so the log also shows that a record's
    /// event comes just before the loader's matching one. Call it once per test, since a second
    /// call would add the listeners again and double the lines.
    /// </summary>
    private SceneLoader Loader()
    {
        // Reading the property is done for its effect: the engine has to exist before
        // SceneLoader.Instance is asked for.
        _ = Engine;
        var loader = SceneLoader.Instance;
        loader.OnUnloadingStart.AddListener(s => log.Add($"loader unloading start {s?.Name}"));
        loader.OnUnloadingEnd.AddListener(s => log.Add($"loader unloading end {s?.Name}"));
        loader.OnLoadingStart.AddListener(s => log.Add($"loader loading start {s?.Name}"));
        loader.OnBeforeLoadingEnd.AddListener(s => log.Add($"loader before end {s?.Name}"));
        loader.OnLoadingEnd.AddListener(s => log.Add($"loader loading end {s?.Name}"));
        // The background test takes this line apart by position: the fourth word is the value and
        // the number after '@' is the frame. A change to the format must be matched there.
        loader.OnLoadingProgress.AddListener((s, p) => log.Add($"loader progress {s?.Name} {p:0.##} @{Time.FrameCount}"));
        foreach (var name in new[] { "A", "B", "C" })
        {
            var s = Scene(name);
            s.OnUnloadingStart.AddListener(() => log.Add($"{name} unloading start"));
            s.OnUnloadingEnd.AddListener(() => log.Add($"{name} unloading end"));
            s.OnLoadingStart.AddListener(() => log.Add($"{name} loading start"));
            s.OnBeforeLoadingEnd.AddListener(() => log.Add($"{name} before end @{Time.FrameCount}"));
            s.OnLoadingEnd.AddListener(() => log.Add($"{name} loading end @{Time.FrameCount}"));
            s.OnProgress.AddListener(p => log.Add($"{name} progress"));
        }

        return loader;
    }

    /// <summary>
    /// A synchronous Load gets as far as the before-end events inside the call, and the single Step
    /// then completes the switch. Each use moves the frame count on by one, which explains the
    /// frame numbers expected after it.
    /// </summary>
    private void LoadAtOnce(SceneLoader loader, string name)
    {
        loader.Load(Scene(name), SceneLoader.LoadMode.Synchronous);
        Engine.Step();
    }

    [Fact]
    public void ALoadAtOnceAnnouncesUnloadingAndLoadingInOrder()
    {
        var loader = Loader();
        LoadAtOnce(loader, "A");
        log.Clear();

        loader.Load(Scene("C"), SceneLoader.LoadMode.Synchronous);
        // The request is already recorded as the loading scene when Load returns, before a frame
        // has run.
        Assert.Same(Scene("C"), loader.LoadingScene);
        Assert.Equal(new[]
        {
            "A unloading start", "loader unloading start A", "C loading start", "loader loading start C", "C before end @1", "loader before end C",
        }, log);

        // Clearing here separates what happened inside the Load call from what the following frame
        // adds.
        log.Clear();
        Engine.Step();
        Assert.Equal(new[] { "A unloading end", "loader unloading end A", "C loading end @2", "loader loading end C" }, log);
        Assert.Equal("C", Engine.Engine.Scenes.ActiveScene.Name);
        Assert.Same(Scene("C"), loader.CurrentScene);
        Assert.Null(loader.LoadingScene);
        Assert.Empty(Engine.Log.Errors);

        // The engine reports the old scene gone before the new one loaded, so the current scene has been
        // cleared by the time it would become the previous one.
        Assert.Null(loader.PreviousScene);
    }

    [Fact]
    public void ABackgroundLoadReportsProgressEveryFrameUntilReadyThenSwitchesAFrameAfterTheBeforeEndEvents()
    {
        var loader = Loader();
        loader.Load(Scene("B"), SceneLoader.LoadMode.Asynchronous);
        // The number of frames a background build takes is not fixed, so the test steps until the
        // loader has no loading scene, with 20 as the limit.
        Engine.StepUntil(() => loader.LoadingScene is null, 20);

        var progress = log.Where(l => l.StartsWith("loader progress")).ToList();
        Assert.True(progress.Count >= 3, string.Join("; ", log));
        var frames = progress.Select(l => int.Parse(l[(l.IndexOf('@') + 1)..])).ToList();
        var values = progress.Select(l => float.Parse(l.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(0, frames.Count), frames);
        Assert.All(values, v => Assert.InRange(v, 0f, 0.89f));
        // Neighbouring reports may be equal, since sorting only shows that the values do not fall.
        // The next check asks for a real rise from first to last.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.True(values[^1] > values[0], "the build moved on between reports");
        Assert.Equal(progress.Count, log.Count(l => l == "B progress"));

        // IndexOf gives -1 when the line is missing, and the comparison below then fails, so a
        // wrong frame number cannot slip through.
        var beforeEnd = log.IndexOf($"B before end @{frames.Count}");
        Assert.True(beforeEnd > log.IndexOf(progress[^1]));
        Assert.Equal("loader before end B", log[beforeEnd + 1]);
        Assert.Contains($"B loading end @{frames.Count + 1}", log);
        Assert.Equal("loader loading end B", log.Last());
        Assert.Equal("B", Engine.Engine.Scenes.ActiveScene.Name);
        Assert.Same(Scene("B"), loader.CurrentScene);
    }

    /// <summary>
    /// The first three requests fail before a load begins, so they leave neither events nor a
    /// loading scene. The fourth is valid in itself and is refused because B is still loading.
    /// </summary>
    [Fact]
    public void RequestsWithNoSceneAnIndexOutsideTheBuildOrWhileAnotherLoadIsUnderWayAreRefused()
    {
        var loader = Loader();
        loader.Load(Scene("Nowhere"), SceneLoader.LoadMode.Synchronous);
        loader.Load(Scene("TooFar"), SceneLoader.LoadMode.Synchronous);
        loader.Load(null, SceneLoader.LoadMode.Synchronous);
        Assert.Empty(log);
        Assert.Null(loader.LoadingScene);

        loader.Load(Scene("B"), SceneLoader.LoadMode.Asynchronous);
        // Starting B has logged its own events. They are removed so that an empty log afterwards
        // means the request for C raised nothing.
        log.Clear();
        loader.Load(Scene("C"), SceneLoader.LoadMode.Synchronous);
        Assert.Empty(log);
        Assert.Same(Scene("B"), loader.LoadingScene);

        // The errors are compared in request order. The numbers 1 and 2 in the last message are
        // the build indices of B and C.
        Assert.Equal(new[]
        {
            "Build index -1 of SceneReference Nowhere does not exist in build settings. It can not be loaded",
            "Build index 3 of SceneReference TooFar does not exist in build settings. It can not be loaded",
            SceneLoader.MissingReferenceMessage,
            "Another scene 1 is loading. Scene Loading system does not support loading scenes simultaneously currently.The requested scene 2 can not be loaded right now. Load it when the current loading scene is loaded completely.",
        }, Engine.Log.Errors);

        // The refused request must not disturb the one in progress, so B still has to finish and
        // become active.
        Engine.StepUntil(() => loader.LoadingScene is null, 20);
        Assert.Equal("B", Engine.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Without a loader record the engine logs one warning and the loader works in the background.
    /// With a record that names Synchronous there is no warning and the load is done at once.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Synchronous", false)]
    public void ADefaultRequestUsesTheLoadersDefaultMode(string? defaultMode, bool background)
    {
        if (defaultMode is not null)
        {
            // This has to come before Loader(), because that call creates the engine on the
            // content as it stands.
            content.Write("resources/sceneLoader.record.json", $$"""{ "type": "SceneLoader", "m_DefaultLoadMode": "{{defaultMode}}" }""");
        }

        var loader = Loader();
        Assert.Equal(SceneReferenceAsset.LoadMode.Default, Scene("C").LoadingMode);
        Assert.Equal(defaultMode is null ? 1 : 0, Engine.Log.Warnings.Count());

        // The record's one action is run through an event, so the load starts without an explicit
        // mode and the loader's default decides.
        var actions = new List<BaseAction>();
        Scene("C").AddActions(new ActionList(actions));
        var trigger = new CustomEvent();
        trigger.AddListener(Assert.Single(actions));
        trigger.Invoke();

        // A load at once announces its end before the frame is over; a background one only later.
        Assert.Equal(!background, log.Contains("C before end @0"));
        // Both cases need this: the synchronous load still has its switch to complete, and the
        // background one has its build to run.
        Engine.StepUntil(() => loader.LoadingScene is null, 20);
        Assert.Equal("C", Engine.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(background, log.Any(l => l.StartsWith("loader progress C")));
    }

    /// <summary>
    /// A and C take frames 0 and 1, so the reload of C starts in frame 2 and ends in frame 3. The
    /// same record gets both the unloading and the loading events, and the unloading ones end
    /// first.
    /// </summary>
    [Fact]
    public void ReloadingTheCurrentSceneEndsItsUnloadingThenItsLoadingAndLeavesNoPreviousScene()
    {
        var loader = Loader();
        loader.LogLoading = true;
        LoadAtOnce(loader, "A");
        LoadAtOnce(loader, "C");
        log.Clear();

        LoadAtOnce(loader, "C");

        Assert.Equal(new[]
        {
            "C unloading start", "loader unloading start C", "C loading start", "loader loading start C", "C before end @2", "loader before end C",
            "C unloading end", "loader unloading end C", "C loading end @3", "loader loading end C",
        }, log);
        Assert.Null(loader.PreviousScene);
        Assert.Same(Scene("C"), loader.CurrentScene);
        // Three loads give just two unloadings, because the first load found no current scene to
        // announce. The filter drops the other messages that LogLoading produces.
        Assert.Equal(new[] { "Unloading start: A", "Unloading end: A", "Unloading start: C", "Unloading end: C" }, Engine.Log.Infos.Where(l => l.StartsWith("Unloading")));
    }

    /// <summary>
    /// In this mode the start events are raised, but three frames later there is no before-end
    /// event and A is still active. The loader goes on holding B as its loading scene until a scene
    /// load reaches the engine from elsewhere.
    /// </summary>
    [Fact]
    public void ARequestInAModeThatKeepsTheOldSceneWaitsUntilSomeSceneIsLoadedByOtherMeans()
    {
        var loader = Loader();
        LoadAtOnce(loader, "A");
        log.Clear();

        loader.Load(Scene("B"), SceneLoader.LoadMode.Synchronous_NoDeactivation);
        Engine.Step(3);
        Assert.Equal(new[] { "A unloading start", "loader unloading start A", "B loading start", "loader loading start B" }, log);
        Assert.Same(Scene("B"), loader.LoadingScene);
        Assert.Equal("A", Engine.Engine.Scenes.ActiveScene.Name);

        log.Clear();
        // Index 2 is C, loaded straight from the engine's scenes. The loader ends its waiting
        // request for B on this, so the log says B although C arrived. B's own record gets no
        // loading end, and no current scene is set.
        Engine.Engine.Scenes.LoadScene(2);
        Engine.Step();
        Assert.Equal(new[] { "A unloading end", "loader unloading end A", "loader loading end B" }, log);
        Assert.Null(loader.LoadingScene);
        Assert.Null(loader.CurrentScene);
    }

    /// <summary>
    /// The lists are compared in order, so adding or moving an event in AddEvents changes what this
    /// test expects.
    /// </summary>
    [Fact]
    public void TheLoadComponentAndTheRecordsOfferLoadingAsAnActionAndTheirPhasesAsEvents()
    {
        var loader = Loader();
        var events = new List<BaseEvent>();
        loader.AddEvents(new EventList(events));
        Assert.Equal(new BaseEvent[] { loader.OnLoadingStart, loader.OnBeforeLoadingEnd, loader.OnLoadingEnd, loader.OnLoadingProgress, loader.OnUnloadingStart, loader.OnUnloadingEnd }, events);

        var c = Scene("C");
        events.Clear();
        c.AddEvents(new EventList(events));
        Assert.Equal(new BaseEvent[] { c.OnLoadingStart, c.OnBeforeLoadingEnd, c.OnLoadingEnd, c.OnProgress, c.OnUnloadingStart, c.OnUnloadingEnd }, events);

        var byMode = new SceneObject("Loader button").AddComponent<LoadSceneByMode>();
        Assert.Equal(SceneReferenceAsset.LoadMode.Asynchronous, byMode.LoadMode);
        byMode.Scene = c;
        byMode.LoadMode = SceneReferenceAsset.LoadMode.Synchronous;
        var actions = new List<BaseAction>();
        byMode.AddActions(new ActionList(actions));
        var trigger = new CustomEvent();
        trigger.AddListener(Assert.Single(actions));
        trigger.Invoke();
        Assert.Contains("C before end @0", log);
        Engine.Step();
        Assert.Same(c, loader.CurrentScene);

        // Disposing the engine must tell the record's destroy listeners, and with the record
        // itself as argument. The field is then set to null so that Dispose does not dispose the
        // engine a second time.
        var unbound = new List<IMultipleEventHandler>();
        c.AddOnDestroy(unbound.Add);
        Engine.Dispose();
        Assert.Same(c, Assert.Single(unbound));
        engine = null;
    }

    /// <summary>
    /// Uses a separate engine on the repository's content and leaves the field null. The path check
    /// shows that the loader was read from its asset, and the empty warning list shows that no
    /// fallback was reported.
    /// </summary>
    [Fact]
    public void TheGamesLoaderComesFromItsResourcesAssetAndLoadsInTheBackgroundByDefault()
    {
        using var game = new TestEngine(RepoPaths.Content);
        var loader = SceneLoader.Instance;
        Assert.Equal("resources/sceneLoader.record.json", loader.ContentPath);
        Assert.Equal(SceneLoader.LoadMode.Asynchronous, loader.DefaultLoadMode);
        Assert.False(loader.LogLoading);
        Assert.Empty(game.Log.Warnings);
    }
}
