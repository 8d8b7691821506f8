/*
 * Checks how scenes are loaded, prepared ahead, added, unloaded and refused, and how resources are
 * found by path. The constructor writes small scene files, starts an engine on them and records
 * its load and unload events as strings. Most loads only take effect during a later step, so tests
 * request one, step the engine, and then look at the active scene, the events and the Recorder
 * journal.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine t;
    private readonly List<string> events = new();

    public SceneTests()
    {
        // The order gives the build indices that the tests use as plain numbers: A 0, B 1, Big 2,
        // Broken 3, BigLive 4.
        content.Build("scenes/A.scene.json", "scenes/B.scene.json", "scenes/Big.scene.json", "scenes/Broken.scene.json", "scenes/BigLive.scene.json");
        // The second object's name is a number, not a string, which is the error that the failing
        // load must report.
        content.Write("scenes/Broken.scene.json", """{ "objects": [ { "name": "Fine" }, { "name": 3 } ] }""");
        content.Write("scenes/A.scene.json", """{ "objects": [ { "name": "InA", "components": [ { "type": "Recorder", "Label": "a" } ] } ] }""");
        content.Write("scenes/B.scene.json", """{ "clearColor": "#102030", "objects": [ { "name": "InB", "components": [ { "type": "Recorder", "Label": "b" } ] } ] }""");
        var many = string.Join(",", Enumerable.Range(0, 100).Select(i => $"{{ \"name\": \"O{i}\" }}"));
        content.Write("scenes/Big.scene.json", $"{{ \"objects\": [ {many} ] }}");
        // With two dollar signs, doubled braces mark a value to fill in and single ones are plain
        // JSON.
        static string Live(string label) => $$"""{ "name": "{{label}}", "components": [ { "type": "Recorder", "Label": "{{label}}" } ] }""";
        // Live objects at both ends of 100 plain ones, 102 roots in all, so a load caught midway
        // can be checked at its start and its end.
        content.Write("scenes/BigLive.scene.json", $"{{ \"objects\": [ {Live("first")}, {many}, {Live("last")} ] }}");
        t = new TestEngine(content.Root);
        Recorder.Journal.Clear();
        // Subscribed before a test loads anything, so tests that compare the whole list clear it
        // after loading their first scene.
        t.Engine.Scenes.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        t.Engine.Scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    [Fact]
    public void SingleLoadReplacesScenesAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        var keeper = new SceneObject("keeper");
        // Moves the object out of scene A into the persistent scene, so the single load does not
        // destroy it.
        SceneObject.KeepAcrossScenes(keeper);
        events.Clear();

        scenes.LoadScene("B");
        // LoadScene only books the change; A stays active until the step has run.
        Assert.Equal("A", scenes.ActiveScene.Name);
        t.Step();
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.Equal("scenes/B.scene.json", scenes.ActiveScene.Path);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), scenes.ActiveScene.ClearColor);
        // The old scene is reported as unloaded before the new one is reported as loaded.
        Assert.Equal(new[] { "unloaded A", "loaded B Single" }, events);
        Assert.Null(SceneObject.Find("InA"));
        Assert.NotNull(SceneObject.Find("InB"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(scenes.Persistent, keeper.Scene);
        Assert.Contains("a.destroy", Recorder.Journal);
    }

    [Fact]
    public void APreparedSceneIsBuiltAFewRootsAFrameUnseenAndTheLoadOnlySwitchesItIn()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        events.Clear();
        Recorder.Journal.Clear();

        scenes.PrepareScene("Big");
        var fractions = new List<float>();
        // The 2 is Big's build index. The limit of 20 keeps the test from hanging if the fraction
        // does not reach 1.
        for (var i = 0; i < 20 && scenes.PreparedFraction(2) < 1f; i++)
        {
            t.Step();
            fractions.Add(scenes.PreparedFraction(2));
        }

        // 100 roots, so many frames' worth, each a little further; none of it is in a scene or found.
        Assert.Equal(100 / SceneManager.PreparedRootsPerFrame + 1, fractions.Count);
        Assert.Equal(fractions.Order(), fractions);
        Assert.Equal(1f, fractions[^1]);
        Assert.Null(SceneObject.Find("O0"));
        Assert.Empty(events);

        scenes.LoadScene("Big");
        t.Step();
        Assert.Equal(new[] { "unloaded A", "loaded Big Single" }, events);
        Assert.Equal(100, scenes.ActiveScene.RootCount);
        Assert.False(scenes.IsPreparing);
        // With nothing prepared for that index the answer is -1, which tells it apart from 0, a
        // preparation that has made no progress.
        Assert.Equal(-1f, scenes.PreparedFraction(2));
    }

    [Fact]
    public void ASceneLoadedBeforeItsBuildingAheadIsDoneStillPlays()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        scenes.PrepareScene("BigLive");
        t.Step(3);
        // Proves that the load below really interrupts the preparation: some roots are built, but
        // at most half.
        Assert.InRange(scenes.PreparedFraction(4), 0.05f, 0.5f);
        Recorder.Journal.Clear();

        // The fade ends before the level is built ahead: the load must still give a whole, running scene.
        scenes.LoadScene("BigLive");
        // Two frames: the first ends with the switch to the new scene, and the second gives its
        // objects their start and update.
        t.Step(2);
        Assert.Equal("BigLive", scenes.ActiveScene.Name);
        Assert.Equal(102, scenes.ActiveScene.RootCount);
        // Exactly one start at each end of the file: finishing the build at load time must neither
        // skip a root nor start one twice.
        Assert.Equal(1, Recorder.Journal.Count(e => e == "first.start"));
        Assert.Equal(1, Recorder.Journal.Count(e => e == "last.start"));
        Assert.Contains("first.update", Recorder.Journal);
        Assert.Contains("last.update", Recorder.Journal);
    }

    [Fact]
    public void LoadingAnotherSceneDropsThePreparedOneAndBrokenContentStillFailsTheLoad()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        scenes.PrepareScene("B");
        // B has a single root, so one frame is enough to prepare it fully.
        t.Step();
        Assert.Equal(1f, scenes.PreparedFraction(1));
        scenes.LoadScene("Big");
        t.Step();
        Assert.False(scenes.IsPreparing);
        Assert.Null(SceneObject.Find("InB"));
        // B was fully built and then dropped, yet its creation hook did not run: preparing a scene
        // holds the hooks back.
        Assert.DoesNotContain("b.create", Recorder.Journal);

        // Preparing reports nothing; the load throws with the file's errors, as an unprepared load does.
        scenes.PrepareScene("Broken");
        t.Step(2);
        scenes.LoadScene("Broken");
        // The load request returns normally, and the error comes out of the step that carries it
        // out.
        var e = Assert.Throws<Tetherfall.Platform.Content.ContentException>(() => t.Step());
        // The index in the path counts from zero, so 1 is the second object.
        Assert.Contains("$.objects[1].name", e.Message);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndBoth()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        scenes.LoadSceneImmediate("B", LoadSceneMode.Additive);
        Assert.Equal("A", scenes.ActiveScene.Name);
        Assert.Equal(2, scenes.SceneCount);
        Assert.NotNull(SceneObject.Find("InA"));
        Assert.NotNull(SceneObject.Find("InB"));
        scenes.UnloadScene(scenes.GetSceneByName("A")!);
        t.Step();
        // Unloading the active scene hands that role to the one still loaded.
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Contains("unloaded A", events);
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndWaitsForActivation()
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        var op = scenes.LoadSceneAsync("Big");
        // Set before the first step, so that the load cannot finish while progress is being
        // collected.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            t.Step();
            progress.Add(op.Progress);
        }

        // At least three readings strictly between 0 and 0.9 show that the work is spread over
        // frames; the message lists the values on failure.
        Assert.True(progress.Count(p => p > 0 && p < 0.9f) >= 3, string.Join(", ", progress));
        Assert.Equal(progress.OrderBy(p => p), progress);
        // A loaded scene that may not activate yet rests at 0.9; the last tenth comes with
        // activation.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find("O0"));

        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("O99"));
    }

    [Fact]
    public void UnknownScenesAreRefused()
    {
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Nope"));
        // Five scenes give the indices 0 to 4, so 5 is the first one out of range. Bad requests
        // fail at the call, not in a later step.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Scenes.LoadScene(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Scenes.PrepareScene(5));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Scenes.LoadSceneAsync(-1));
    }

    [Fact]
    public void ResourcesFindTemplatesAndRecordsByPath()
    {
        // B is written before A, so the expected order of first and second has to come from the
        // paths, not from the order of writing.
        content.Write("resources/Templates/B.template.json", """{ "name": "second", "components": [ { "type": "Recorder" } ] }""");
        content.Write("resources/Templates/A.template.json", """{ "name": "first", "components": [ { "type": "Recorder" } ] }""");
        content.Write("resources/Templates/Sub/C.template.json", """{ "name": "third" }""");
        content.Write("resources/data.record.json", """{ "type": "EzSceneData", "levelNames": ["A"] }""");

        var all = Resources.LoadAll<Recorder>("Templates");
        Assert.Equal(new[] { "first", "second" }, all.Select(r => r.SceneObject.Name));
        // The template in the subfolder counts as well; the Recorder search above left it out
        // because it has no such component.
        Assert.Equal(3, Resources.LoadAll<SceneObject>("Templates").Length);
        var record = Resources.Load<EzScene.EzSceneData>("data");
        Assert.Equal(new[] { "A" }, record!.levelNames);
        // A second load by the same path gives the same instance, so a change made to a record is
        // seen by its other users.
        Assert.Same(record, Resources.Load<EzScene.EzSceneData>("data"));
        Assert.Null(Resources.Load<EzScene.EzSceneData>("missing"));
    }
}
