/*
 * Compares the scene finds with a plain walk of the hierarchy after each of a list of changes. Ask
 * runs the finds and saves their answers, one change is made, and Walk works out the right answers
 * without using the finds. The saved answers then prove that the change mattered, and the finds
 * are asked again and compared with the walk, order included. A second test checks that callers
 * may overwrite the arrays they receive.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

/// <summary>
/// The scene finds keep their answers between changes of the scene; every kind of change must make the
/// next find see it, in the order a walk of the hierarchy gives.
/// </summary>
public class SceneFindTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine t;

    public SceneFindTests()
    {
        content.Build("scenes/A.scene.json");
        content.Write("scenes/A.scene.json", """{ "objects": [ { "name": "InA", "tag": "Hot", "components": [ { "type": "Recorder", "Label": "a" } ] } ] }""");
        // Made last because the engine takes the content's root, where the scene has to be ready
        // before a test loads it.
        t = new TestEngine(content.Root);
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Each string must match a case in the test's switch; a new kind of change needs an entry in
    /// both places.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "switch off a parent", "switch it on again", "move under another parent", "move to the root", "reorder siblings",
        "add a component", "destroy a component", "destroy an object at once", "destroy an object at the frame's end",
        "retag", "copy a tree", "make an object", "keep across scenes", "load a scene", "load a scene beside",
        "add a component under a switched-off parent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFindAfterAChangeAnswersAsAFreshWalkOfTheScenes(string change)
    {
        var scenes = t.Engine.Scenes;
        scenes.LoadSceneImmediate("A");
        var left = Tree("left", "Hot", ("l1", "Hot"), ("l2", null));
        var right = Tree("right", null, ("r1", "Hot"), ("r2", "Hot"));
        right.SetActive(false);
        right.SetActive(true);

        // Asked once, so each answer is kept when the change comes.
        Ask();
        // Fetched before the change, since moving or reordering would put a different object at
        // index 0.
        var l1 = left.Transform.GetChild(0).SceneObject;
        switch (change)
        {
            case "switch off a parent": left.SetActive(false); break;
            // The Ask in between makes the switched-off answer the kept one. Without it the scene
            // would end up as it was first asked about, and the check that something changed would
            // fail.
            case "switch it on again": left.SetActive(false); Ask(); left.SetActive(true); break;
            case "move under another parent": l1.Transform.SetParent(right.Transform); break;
            case "move to the root": l1.Transform.SetParent(null); break;
            // The same objects stay in the answers and only their order changes, l1 now coming
            // after l2.
            case "reorder siblings": l1.Transform.SetAsLastSibling(); break;
            case "add a component": right.AddComponent<Recorder>(); break;
            case "destroy a component": EngineObject.DestroyImmediate(l1.GetComponent<Recorder>()); break;
            case "destroy an object at once": EngineObject.DestroyImmediate(l1); break;
            // This form of Destroy waits for the end of the frame, so a step is needed before
            // there is a change to see.
            case "destroy an object at the frame's end": EngineObject.Destroy(left); t.Step(); break;
            // The tag moves from l1 to l2, so the number of "Hot" objects stays at five and only
            // the contents of the answer differ.
            case "retag": l1.Tag = "Cold"; left.Transform.GetChild(1).SceneObject.Tag = "Hot"; break;
            case "copy a tree": EngineObject.Instantiate(left); break;
            case "make an object": new SceneObject("new").AddComponent<Recorder>(); break;
            // The single load destroys left and the old InA, while right survives among the kept
            // objects and is listed after the new InA.
            case "keep across scenes": SceneObject.KeepAcrossScenes(right); Ask(); scenes.LoadSceneImmediate("A"); break;
            case "load a scene": scenes.LoadSceneImmediate("A"); break;
            case "load a scene beside": scenes.LoadSceneImmediate("A", LoadSceneMode.Additive); break;
            // With left off, the new component shows up only in the answer that includes inactive
            // objects.
            case "add a component under a switched-off parent": left.SetActive(false); Ask(); l1.AddComponent<Recorder>(); break;
            // A name without a case fails here instead of passing with nothing changed.
            default: throw new ArgumentException(change);
        }

        var (all, allInactive, tagged) = Walk();
        // Guards the test itself: if the change left all three answers as they were, stale answers
        // would pass the comparisons below and prove nothing.
        Assert.False(Asked.All.SequenceEqual(all) && Asked.AllInactive.SequenceEqual(allInactive) && Asked.Tagged.SequenceEqual(tagged), "the change changed nothing the finds see");
        Assert.Equal(all, SceneObject.FindAll<Recorder>());
        Assert.Equal(allInactive, SceneObject.FindAll<Recorder>(includeInactive: true));
        // With no match FirstOrDefault gives null, which is then what the single find has to
        // return.
        Assert.Equal(all.FirstOrDefault(), SceneObject.FindFirst<Recorder>());
        Assert.Equal(allInactive.FirstOrDefault(), SceneObject.FindFirst<Recorder>(includeInactive: true));
        Assert.Equal(tagged, SceneObject.FindAllWithTag("Hot"));
        Assert.Equal(tagged.FirstOrDefault(), SceneObject.FindWithTag("Hot"));
    }

    [Fact]
    public void AnAnswerHandedOutIsTheCallersToChange()
    {
        t.Engine.Scenes.LoadSceneImmediate("A");
        Tree("left", "Hot", ("l1", "Hot"));
        var first = SceneObject.FindAll<Recorder>();
        var tagged = SceneObject.FindAllWithTag("Hot");
        // A copy, taken before the overwrite below, so it still holds the real first recorder.
        var expected = first.ToArray();
        // If the finds handed out the array they keep, this null would turn up in the next answer.
        first[0] = null!;
        tagged[0] = null!;

        Assert.Equal(expected, SceneObject.FindAll<Recorder>());
        Assert.DoesNotContain(null, SceneObject.FindAllWithTag("Hot"));
    }

    /// <summary>
    /// The answers from the last Ask, which are those in force just before the change.
    /// </summary>
    private (Recorder[] All, Recorder[] AllInactive, SceneObject[] Tagged) Asked;

    /// <summary>
    /// Does two jobs: it makes the finds store an answer that could go stale, and saves that answer
    /// for the check that the change mattered.
    /// </summary>
    private void Ask() => Asked = (SceneObject.FindAll<Recorder>(), SceneObject.FindAll<Recorder>(includeInactive: true), SceneObject.FindAllWithTag("Hot"));

    // The finds' answers worked out without them: every loaded scene's roots, then the kept objects, walked depth first.
    private (Recorder[] All, Recorder[] AllInactive, SceneObject[] Tagged) Walk()
    {
        var scenes = t.Engine.Scenes;
        // The order of the roots is part of the expected result: loaded scenes by index, then the
        // objects kept across scenes.
        var roots = Enumerable.Range(0, scenes.SceneCount).SelectMany(i => scenes.GetSceneAt(i).GetRootObjects())
            .Concat(scenes.Persistent.GetRootObjects()).ToList();
        var all = roots.SelectMany(r => r.GetComponentsInChildren<Recorder>()).ToArray();
        var allInactive = roots.SelectMany(r => r.GetComponentsInChildren<Recorder>(includeInactive: true)).ToArray();
        // Tags belong to objects, not components, so the walk goes by Transform to reach each
        // active object once.
        var tagged = roots.SelectMany(r => r.GetComponentsInChildren<Transform>()).Select(x => x.SceneObject).Where(o => o.Tag == "Hot").ToArray();
        return (all, allInactive, tagged);
    }

    /// <summary>
    /// Builds a root with one level of children, each carrying a Recorder labelled with its
    /// object's name. A null tag becomes Untagged, and the children keep the order given, so
    /// GetChild(0) is the first one listed.
    /// </summary>
    private static SceneObject Tree(string name, string? tag, params (string Name, string? Tag)[] children)
    {
        var root = new SceneObject(name) { Tag = tag ?? SceneObject.Untagged };
        root.AddComponent<Recorder>().Label = name;
        foreach (var (childName, childTag) in children)
        {
            var child = new SceneObject(childName) { Tag = childTag ?? SceneObject.Untagged };
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Recorder>().Label = childName;
        }

        return root;
    }
}
