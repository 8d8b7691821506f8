/*
 * Loads a demo scene and drives its button with simulated presses, each held for a step before
 * release. A tap elsewhere must leave the panel hidden, and a tap on the button's centre must show
 * it. The scene's data alone links the two, as the test adds no listener.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Framework;

public sealed class ButtonBindingDemoSceneTests
{
    [Fact]
    public void TappingTheDemoButtonShowsThePanelThroughAStoredBindingOnly()
    {
        using var engine = new TestEngine(RepoPaths.Content);
        engine.Engine.Scenes.SetBuildList(new[] { new BuildEntry("ButtonBindingDemo", "scenes/ButtonBindingDemo.scene.json") });
        engine.Engine.Scenes.LoadSceneImmediate("ButtonBindingDemo");
        var panel = SceneObject.Find("Canvas/Play")!.Transform.Parent!.Find("Panel")!.SceneObject;
        var button = SceneObject.Find("Canvas/Play")!.GetComponent<Button>()!;
        // An empty list here means the link to the panel is stored somewhere other than in the
        // button's own bindings.
        Assert.Empty(button.Bindings);

        // One frame for the layout pass to place the button.
        engine.Step();
        var rect = button.SceneObject.RectTransform!.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0);
        var centre = rect.Center;

        // A tap beside the button does nothing.
        engine.Engine.Input.Press(new Vector2(10f, 10f));
        engine.Step();
        engine.Engine.Input.Release();
        engine.Step();
        Assert.False(panel.ActiveSelf);

        engine.Engine.Input.Press(centre);
        engine.Step();
        // The click counts on release, so holding the button down must not show the panel yet.
        Assert.False(panel.ActiveSelf);
        engine.Engine.Input.Release();
        engine.Step();

        Assert.True(panel.ActiveSelf);
        Assert.Empty(engine.Log.Errors);
        Assert.DoesNotContain(engine.Engine.Content.ValidateAll(), e => e.File == "scenes/ButtonBindingDemo.scene.json");
    }
}
