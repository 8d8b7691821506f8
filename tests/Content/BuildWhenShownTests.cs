using Tetherfall.Platform.Core;
using Tetherfall.Tests.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>A switched-off part marked "buildWhenShown" is made in a copy only when it is shown or reached into.</summary>
public sealed class BuildWhenShownTests
{
    private const string Screen = """
        { "name": "Canvas", "children": [
          { "name": "Home", "components": [ { "type": "Recorder", "Label": "home" } ] },
          { "name": "Panel", "active": false, "buildWhenShown": true,
            "components": [ { "type": "Holder", "target": { "ref": "./Home" } } ],
            "children": [ { "name": "Inner", "components": [ { "type": "Recorder", "Label": "inner" } ] } ] } ] }
        """;

    // The same screen with a component outside the panel that points into it.
    private const string Linked = """
        { "name": "Linked", "components": [ { "type": "Holder", "target": { "ref": "./Panel/Inner" } } ], "children": [
          { "name": "Panel", "active": false, "buildWhenShown": true, "children": [ { "name": "Inner" } ] } ] }
        """;

    // A scene holding one copy of the screen, named A.
    private static TempContent OneScreen()
    {
        var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Screen.template.json", Screen)
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/Screen.template.json", "name": "A" } ] }""");
        return content;
    }

    [Fact]
    public void APartIsMadeWhenFirstShownOrReachedIntoAndPointsAtItsOwnCopy()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Screen.template.json", Screen)
            .Write("templates/Linked.template.json", Linked)
            .Write("scenes/S.scene.json", """
                { "objects": [
                  { "template": "templates/Screen.template.json", "name": "A" },
                  { "template": "templates/Screen.template.json", "name": "B" },
                  { "template": "templates/Linked.template.json", "name": "L" },
                  { "name": "Watcher", "components": [ { "type": "Holder", "target": { "ref": "B/Panel/Inner" } } ] }
                ] }
                """);
        using var t = new TestEngine(content.Root);
        Recorder.Journal.Clear();
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.Step(1);

        // Unseen and unreached: the object alone, and nothing in it ran.
        var a = SceneObject.Find("A")!;
        var panel = a.Transform.children[1].SceneObject;
        Assert.Equal("Panel", panel.Name);
        Assert.Empty(panel.Transform.children);
        Assert.Single(panel.components);
        Assert.Contains("home.start", Recorder.Journal);
        Assert.DoesNotContain(Recorder.Journal, j => j.StartsWith("inner.", StringComparison.Ordinal));

        // A reference from the scene into the part, and one from the copy itself, each find their own copy.
        var b = SceneObject.Find("B")!;
        Assert.Same(b.Transform.Find("Panel/Inner"), SceneObject.Find("Watcher")!.GetComponent<Holder>()!.target);
        var l = SceneObject.Find("L")!;
        var linked = l.GetComponent<Holder>()!.target;
        Assert.NotNull(linked);
        Assert.Same(l.Transform, linked!.Parent!.Parent);

        // Shown, the part is made as the copy would have made it, pointing at this copy's objects, and runs.
        Recorder.Journal.Clear();
        panel.SetActive(true);
        var inner = Assert.Single(panel.Transform.children);
        Assert.Equal("inner", inner.SceneObject.GetComponent<Recorder>()!.Label);
        Assert.Same(a.Transform.Find("Home"), panel.GetComponent<Holder>()!.target);
        Assert.Equal(new[] { "inner.create", "inner.enable" }, Recorder.Journal);

        // The template keeps all of itself for the next copy.
        var template = t.Engine.Content.LoadTemplate("templates/Screen.template.json");
        Assert.NotNull(template.Transform.Find("Panel/Inner"));
    }

    [Fact]
    public void ACopyOfAnObjectWhosePartWaitsIsWholeAndItsOwnPartWaitsAgain()
    {
        using var content = OneScreen();
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);
        var a = SceneObject.Find("A")!;

        var copy = EngineObject.Instantiate(a);
        var panel = copy.Transform.children[1].SceneObject;
        Assert.Empty(panel.Transform.children);
        panel.SetActive(true);
        Assert.Equal("Inner", Assert.Single(panel.Transform.children).SceneObject.Name);
        Assert.Same(copy.Transform.Find("Home"), panel.GetComponent<Holder>()!.target);
    }

    [Fact]
    public void ASearchIntoSwitchedOffObjectsMakesOnlyThePartsThatHoldWhatItLooksFor()
    {
        using var content = OneScreen();
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);
        var a = SceneObject.Find("A")!;
        var panel = a.Transform.children[1].SceneObject;

        Assert.Empty(a.GetComponentsInChildren<Tetherfall.Platform.Rendering.Camera>(includeInactive: true));
        Assert.Empty(panel.Transform.children);

        var recorders = a.GetComponentsInChildren<Recorder>(includeInactive: true);
        Assert.Equal(new[] { "home", "inner" }, recorders.Select(r => r.Label));
        Assert.Single(panel.Transform.children);
    }

    // A component of the copy taken off before the part is shown shifts nothing: the part made later points at
    // the copy's own components, never at the template's.
    [Fact]
    public void APartMadeAfterTheCopyLostAComponentPointsAtTheCopysComponents()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Screen.template.json", """
                { "name": "Canvas", "children": [
                  { "name": "Home", "components": [ { "type": "Holder" }, { "type": "Recorder", "Label": "home" } ] },
                  { "name": "Panel", "active": false, "buildWhenShown": true,
                    "components": [ { "type": "RecorderHolder", "recorder": { "ref": "./Home", "component": "Recorder" } } ] } ] }
                """)
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/Screen.template.json", "name": "A" } ] }""");
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);
        var home = SceneObject.Find("A")!.Transform.Find("Home")!.SceneObject;
        EngineObject.Destroy(home.GetComponent<Holder>()!);
        t.Step(1);

        var panel = SceneObject.Find("A")!.Transform.children[1].SceneObject;
        panel.SetActive(true);
        Assert.Same(home.GetComponent<Recorder>(), panel.GetComponent<RecorderHolder>()!.recorder);
    }

    // A copy made through one of its components hands back that component's copy, also when its object is a
    // part that waits to be shown.
    [Fact]
    public void ACopyMadeThroughAComponentOfAWaitingPartHandsBackItsCopy()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Off.template.json", """
                { "name": "Off", "active": false, "buildWhenShown": true, "components": [ { "type": "Recorder", "Label": "off" } ] }
                """)
            .Write("scenes/S.scene.json", """{ "objects": [ { "name": "Stage" } ] }""");
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);
        var template = t.Engine.Content.LoadTemplate("templates/Off.template.json");

        var copy = EngineObject.Instantiate(template.GetComponent<Recorder>()!);
        Assert.NotSame(template, copy.SceneObject);
        Assert.Equal("off", copy.Label);
    }
}

public sealed class RecorderHolder : Tetherfall.Platform.Core.Behaviour
{
    public Recorder? recorder;
}
