/*
 * Checks that copying a template points a button's click binding at the component inside the copy.
 * The test writes a small panel template to temporary content, loads it through a test engine,
 * instantiates it and compares the copy's binding with the template's.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Interface;

public class TemplateBindingTests : IDisposable
{
    private readonly TempContent content = new();

    public void Dispose() => content.Dispose();

    public sealed class Counter : Behaviour
    {
        public int Clicks;

        public void Count() => Clicks++;
    }

    [Fact]
    public void AButtonInsideACopiedTemplateCallsTheCopysOwnComponent()
    {
        // The ref "." is written on the child Button but resolves to the panel root, the object
        // that carries the Counter.
        content.Build().Write("templates/Panel.template.json", """
            { "name": "Panel", "rect": {}, "components": [ { "type": "TemplateBindingTests.Counter" } ],
              "children": [ { "name": "Button", "rect": {}, "components": [ { "type": "Button",
                "onClick": [ { "target": { "ref": ".", "component": "TemplateBindingTests.Counter" }, "method": "Count" } ] } ] } ] }
            """);
        using var t = new TestEngine(content.Root);
        var template = t.Engine.Content.LoadTemplate("templates/Panel.template.json");
        var copy = EngineObject.Instantiate(template);
        var button = copy.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;
        // Same and NotSame compare references, so equal-looking but shared bindings would fail.
        var binding = Assert.Single(button.Bindings);
        Assert.Same(copy.GetComponent<Counter>(), binding.target);
        Assert.NotSame(template.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!.Bindings[0], binding);
    }
}
