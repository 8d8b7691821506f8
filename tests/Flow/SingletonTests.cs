/*
 * Checks the life of a ComponentSingleton through Counted, a small component that records how
 * often it was initialised. Reading Instance yields the one placed in the scene, or else makes one
 * from a template, or from scratch when there is no template. EngineWithScenes always opens scene
 * A, which holds no Counted, so each test decides when the first one appears; scene B brings a
 * rival on an object named "Copy". The log is checked too, because its messages tell which way an
 * instance came about.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Singletons;

namespace Tetherfall.Tests.Flow;

public sealed class Counted : ComponentSingleton<Counted>
{
    /// <summary>
    /// Stays at 1 for as long as an instance lives; a second initialisation would show as 2.
    /// </summary>
    public int Rouses;
    /// <summary>
    /// Tells where an instance came from: 5 is set only by the template, 1 is what a new component
    /// starts with.
    /// </summary>
    public float designerValue = 1f;

    public bool Persistent
    {
        // Has to be set before the component initialises, so the test that uses it keeps the
        // object inactive until then.
        set => m_DontDestroyOnLoad = value;
    }

    protected override void RouseInitialize() => Rouses++;
}

public class SingletonTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    private TestEngine EngineWithScenes(bool template)
    {
        content.Build("scenes/A.scene.json", "scenes/B.scene.json")
            .Write("scenes/A.scene.json", """{ "objects": [ { "name": "a" } ] }""")
            .Write("scenes/B.scene.json", """{ "objects": [ { "name": "Copy", "components": [ { "type": "Counted" } ] } ] }""");
        // Two templates carry the component, so the test can tell which of them is taken.
        if (template)
        {
            content.Write("resources/Templates/Counted.template.json", """{ "name": "FromTemplate", "position": [1, 2, 3], "components": [ { "type": "Counted", "designerValue": 5 } ] }""");
            content.Write("resources/Templates/Other.template.json", """{ "name": "Second", "components": [ { "type": "Counted" } ] }""");
        }

        var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate("A");
        return t;
    }

    [Fact]
    public void MadeFromTheFirstTemplateAndKeptAcrossScenesWhileCopiesDestroyThemselves()
    {
        using var t = EngineWithScenes(template: true);
        var first = Counted.Instance;
        Assert.Equal("FromTemplate", first.SceneObject.Name);
        Assert.Equal(5f, first.designerValue);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Transform.Position);
        Assert.Contains("The singleton was instantiated by template in Templates folder.", t.Log.Infos);
        Assert.Same(first, Counted.Instance);
        Assert.Equal(1, first.Rouses);

        t.Engine.Scenes.LoadScene("B");
        // The frames let scene B load and its "Copy" meet the kept instance and go.
        t.Step(2);
        Assert.Same(first, Counted.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.Find("Copy"));
        var infos = t.Log.Entries.Select(e => e.Message).ToList();
        var warn = infos.IndexOf("Singleton of type Counted already exists. This Copy is redundant and will be destroyed");
        // IndexOf gives -1 for a missing message, and any found message would count as later than
        // that, so the warning's presence is checked before the order.
        Assert.True(warn >= 0);
        Assert.True(infos.IndexOf("Singleton Copy was destroyed") > warn);
        Assert.Equal(1, first.Rouses);
    }

    [Fact]
    public void WithoutATemplateItIsMadeFromScratchWithAWarning()
    {
        using var t = EngineWithScenes(template: false);
        var s = Counted.Instance;
        Assert.Equal("Counted", s.SceneObject.Name);
        Assert.Equal(1f, s.designerValue);
        // The whole message is compared, spelling included, so the text here and in the framework
        // must change together.
        Assert.Contains("The singleton was not instantiated by a template. It was created from scratch which may not have vairables with desired values.", t.Log.Warnings);
    }

    [Fact]
    public void AnInstancePlacedInTheSceneIsFoundAndAfterItsDestructionANewOneIsMade()
    {
        using var t = EngineWithScenes(template: false);
        t.Engine.Scenes.LoadSceneImmediate("B");
        var placed = SceneObject.Find("Copy")!.GetComponent<Counted>()!;
        Assert.Same(placed, Counted.Instance);
        Assert.Equal(1, placed.Rouses);
        Assert.True(Counted.IsAlive);

        EngineObject.Destroy(placed.SceneObject);
        // The destruction is complete only after a frame; then IsAlive turns false and the next
        // read of Instance makes a new one.
        t.Step();
        Assert.False(Counted.IsAlive);
        var next = Counted.Instance;
        Assert.NotSame(placed, next);
        Assert.Equal(1, next.Rouses);
    }

    [Fact]
    public void NotKeptAcrossScenesItEndsWithItsScene()
    {
        using var t = EngineWithScenes(template: false);
        var s = new SceneObject("holder");
        var parent = new SceneObject("parent");
        s.Transform.SetParent(parent.Transform);
        // Adding the component to an inactive object leaves time to clear the flag before
        // activation initialises it.
        s.SetActive(false);
        var c = s.AddComponent<Counted>();
        c.Persistent = false;
        s.SetActive(true);
        Assert.Same(c, Counted.Instance);
        Assert.Same(parent.Transform, c.Transform.Parent);

        t.Engine.Scenes.LoadScene("A");
        t.Step();
        Assert.False(Counted.IsAlive);
    }
}
