/*
 * Loads a demo scene as its build list's only entry and checks that its door, closed at first,
 * opens by the scene's own stored data.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem.Extensions;

namespace Tetherfall.Tests.Framework;

public sealed class BindingDemoSceneTests
{
    [Fact]
    public void TheDemoSceneOpensItsDoorOneSecondAfterItStartsThroughStoredBindingsOnly()
    {
        using var engine = new TestEngine(RepoPaths.Content);
        engine.Engine.Scenes.SetBuildList(new[] { new BuildEntry("BindingDemo", "scenes/BindingDemo.scene.json") });
        engine.Engine.Scenes.LoadSceneImmediate("BindingDemo");
        var door = SceneObject.FindFirst<SceneObjectActivatorField>()!.AttachedSceneObject!;
        Assert.Equal("Door", door.Name);

        // The two steps bracket the one-second mark: closed at 0.9, open at 0.9 + 0.2 = 1.1.
        engine.StepSeconds(0.9f);
        Assert.False(door.ActiveSelf);

        engine.StepSeconds(0.2f);
        Assert.True(door.ActiveSelf);
        Assert.Empty(engine.Log.Errors);
        // Validation covers more than this scene, so errors are filtered by file.
        Assert.DoesNotContain(engine.Engine.Content.ValidateAll(), e => e.File == "scenes/BindingDemo.scene.json");
    }
}
