/*
 * Loads a button template from a temporary folder and checks that its TweenAnimation components
 * turn their settings into running tweens. The constructor writes the files and then opens an
 * engine on that folder; Spawn makes a new copy of the button for a test to drive. Other cases add
 * the component in code, where CreateTween has to be called after the fields are set, or load
 * settings that must be refused.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class TweenAnimationTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests from sharing a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tetherfall-tweens-" + Guid.NewGuid().ToString("N"));
    private readonly TestEngine te;

    /// <summary>
    /// The engine comes last because it is given the folder as its content root, and the files
    /// should be there by then.
    /// </summary>
    public TweenAnimationTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [] }");
        // The order of the two animations matters, as the tests pick them by index: 0 is the press
        // on the button itself, 1 the slide of its Icon child. Only the slide turns autoPlay off.
        File.WriteAllText(Path.Combine(root, "Button.template.json"), """
            {
              "name": "Button",
              "children": [ { "name": "Icon", "position": [0, 2, 0] } ],
              "components": [
                { "type": "TweenAnimation", "animationType": "Scale", "endValueV3": [0.8, 0.8, 0.8],
                  "duration": 0.1, "loops": 2, "loopType": "Yoyo", "easeType": "Linear",
                  "autoKill": false, "isIndependentUpdate": true, "id": "press" },
                { "type": "TweenAnimation", "animationType": "LocalMove", "target": { "ref": "Button/Icon" },
                  "endValueV3": [0, 1, 0], "isRelative": true, "duration": 0.5, "delay": 0.25, "autoPlay": false,
                  "autoKill": false,
                  "easeCurve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } }
              ]
            }
            """);
        te = new TestEngine(root);
    }

    /// <summary>
    /// The engine goes first, so the folder is deleted only once nothing is running on it.
    /// </summary>
    public void Dispose()
    {
        te.Dispose();
        Directory.Delete(root, true);
    }

    private SceneObject Spawn() => EngineObject.Instantiate(te.Engine.Content.LoadTemplate("Button.template.json"));

    [Fact]
    public void TheConfiguredPressAnimationPlaysRestartsAndReportsPlaying()
    {
        var button = Spawn();
        var press = button.GetComponents<TweenAnimation>()[0];
        Assert.True(press.HasTween);
        // Nothing called Play: the animation started by itself when the button was made.
        Assert.True(press.IsPlaying);
        Assert.Equal("press", press.Tween.Id);

        te.Engine.Time.TimeScale = 0f; // independent update: a pause does not hold it
        te.StepSeconds(0.1f);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 3);
        // Two loops of 0.1 s end at 0.2 s, so by 0.25 s the scale is back at 1. The tween stays
        // because autoKill is false, which is what lets Restart work below.
        te.StepSeconds(0.15f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(press.IsPlaying);
        Assert.True(press.IsComplete);

        press.Restart();
        Assert.True(press.IsPlaying);
        te.StepSeconds(0.05f);
        // Half way out from 1 to 0.8.
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);
        press.Pause();
        Assert.False(press.IsPlaying);
        press.Play();
        Assert.True(press.IsPlaying);
        press.Complete();
        Assert.False(press.IsPlaying);
        // Completing jumps to the end of both yoyo loops, which is the starting scale and not 0.8.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void ATargetRelativeCurveAnimationWaitsForPlayAndHonoursItsDelay()
    {
        var button = Spawn();
        var icon = button.Transform.Find("Icon")!;
        var slide = button.GetComponents<TweenAnimation>()[1];
        Assert.Same(icon, slide.TweenTarget);
        Assert.False(slide.IsPlaying);

        te.StepSeconds(0.5f);
        // Half a second is longer than the 0.25 s delay, so the icon stays put because autoPlay is
        // off and not because it is waiting.
        Assert.Equal(2f, icon.LocalPosition.Y);

        slide.Play();
        te.StepSeconds(0.25f);
        Assert.Equal(2f, icon.LocalPosition.Y); // still in the delay
        // Ten frames are 1/6 s, a third of the 0.5 s run.
        te.Step(10);
        // A third of the way through a curve with flat ends: 3(1/3)^2 - 2(1/3)^3 of the distance.
        Assert.Equal(2f + 7f / 27f, icon.LocalPosition.Y, 2);
        te.StepSeconds(0.4f);
        // A relative move adds its end value to the starting position: 2 + 1 = 3.
        Assert.Equal(3f, icon.LocalPosition.Y, 4);

        slide.Rewind();
        Assert.Equal(2f, icon.LocalPosition.Y, 4);
        Assert.False(slide.IsPlaying);
    }

    [Fact]
    public void DestroyingTheAnimatedObjectKillsTheTweenAndColourNeedsAColouredComponent()
    {
        var button = Spawn();
        var press = button.GetComponents<TweenAnimation>()[0];
        var tween = press.Tween;
        EngineObject.Destroy(button);
        // The kill is checked after a frame has run, not straight after Destroy.
        te.Step();
        Assert.False(tween.IsActive);

        var plain = new SceneObject("Plain").AddComponent<TweenAnimation>();
        plain.animationType = TweenAnimationType.Color;
        // This object has no component with a colour, so no tween is made and a warning is logged
        // in place of an exception.
        plain.CreateTween();
        Assert.False(plain.HasTween);
        Assert.Contains(te.Log.Warnings, w => w.Contains("coloured component"));

        var tinted = new SceneObject("Tinted");
        var swatch = tinted.AddComponent<Swatch>();
        var fade = tinted.AddComponent<TweenAnimation>();
        fade.animationType = TweenAnimationType.Fade;
        fade.endValueFloat = 0f;
        fade.duration = 0.5f;
        fade.easeType = Ease.Linear;
        // Called by hand, because the fields were set after the component had been added.
        fade.CreateTween();
        var tinted2 = new SceneObject("Tinted 2");
        var swatch2 = tinted2.AddComponent<Swatch>();
        var tint = tinted2.AddComponent<TweenAnimation>();
        tint.animationType = TweenAnimationType.Color;
        tint.endValueColor = new Color(0, 1, 0, 1);
        tint.duration = 0.5f;
        tint.easeType = Ease.Linear;
        tint.CreateTween();

        te.StepSeconds(0.25f);
        // Half way through both runs. The fade takes alpha from 1 to 0 and leaves red alone; the
        // tint goes from white to green, so red falls to 0.5 while green is 1 at both ends.
        Assert.Equal(0.5f, swatch.Color.A, 2);
        Assert.Equal(1f, swatch.Color.R);
        Assert.Equal(0.5f, swatch2.Color.R, 2);
        Assert.Equal(1f, swatch2.Color.G);
        Assert.Same(swatch2, tint.TweenTarget);
    }

    [Fact]
    public void ContentWithImpossibleSettingsIsRefusedWithTheFieldNamed()
    {
        File.WriteAllText(Path.Combine(root, "Broken.template.json"), """
            { "name": "Broken", "components": [
                { "type": "TweenAnimation", "duration": -1, "loops": -3, "vibrato": 0,
                  "easeCurve": { "keys": [ { "time": 1, "value": 1 }, { "time": 0, "value": 0 } ] } } ] }
            """);
        var e = Assert.Throws<Tetherfall.Platform.Content.ContentException>(() => te.Engine.Content.LoadTemplate("Broken.template.json"));
        // Message and error list are joined so that each bad field can be looked for wherever it
        // is reported. One load has to name all four.
        var text = e.Message + string.Join("\n", e.Errors.Select(x => x.ToString()));
        Assert.Contains(".duration", text);
        Assert.Contains(".loops", text);
        Assert.Contains(".vibrato", text);
        // The second key is blamed, since its time of 0 comes before the first key's 1.
        Assert.Contains(".easeCurve.keys[1]", text);
    }

    /// <summary>
    /// The smallest component with a colour, starting white, so the colour animations have
    /// something to find and change.
    /// </summary>
    private sealed class Swatch : Component, IHasColor
    {
        public Color Color { get; set; } = Color.White;
    }
}
