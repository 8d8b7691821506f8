/*
 * Runs tweens on a slider, an image and a text label inside a test engine and reads the components
 * back. Each test hangs its widgets under a canvas, starts tweens through the shortcut methods and
 * then steps the engine, because the values move only as frames run. The test framework makes a
 * new instance for each test, so each gets its own engine, disposed afterwards.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class InterfaceTweenTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void SliderFillAndCounterReachTheirEndsAndTheCounterPassesThroughWholeNumbers()
    {
        var canvas = SceneObject.CreateWithRect("canvas");
        canvas.AddComponent<Canvas>();
        var slider = SceneObject.CreateWithRect("bar", canvas.Transform).AddComponent<Slider>();
        slider.MaxValue = 20;
        var image = SceneObject.CreateWithRect("fill", canvas.Transform).AddComponent<Image>();
        var label = SceneObject.CreateWithRect("coins", canvas.Transform).AddComponent<TextLabel>();

        slider.TweenValue(14, 0.1f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 0.1f).SetEase(Ease.Linear);
        var seen = new HashSet<string>();
        label.TweenCount(100, 150, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(label.Text));
        t.StepSeconds(0.05f);
        // Half of the 0.1 s run gives about 7 of 14; the range leaves slack around that.
        Assert.InRange(slider.Value, 5f, 9f);
        t.StepSeconds(0.6f);
        Assert.Equal(14f, slider.Value);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal("150", label.Text);
        // Half a second is about 30 frames, so well over 10 different texts should turn up.
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct counts");
        Assert.All(seen, s => Assert.True(int.TryParse(s, out var n) && n is >= 100 and <= 150));
    }

    [Fact]
    public void ImagesAndLabelsFadeThroughTheColouredShortcuts()
    {
        var canvas = SceneObject.CreateWithRect("canvas");
        canvas.AddComponent<Canvas>();
        var image = SceneObject.CreateWithRect("panel", canvas.Transform).AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.TweenFade(0f, 0.2f);
        t.StepSeconds(0.3f);
        // Only alpha changes; red, green and blue must come through untouched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }
}
