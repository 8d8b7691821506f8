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
        Assert.InRange(slider.Value, 5f, 9f);
        t.StepSeconds(0.6f);
        Assert.Equal(14f, slider.Value);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal("150", label.Text);
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct counts");
        Assert.All(seen, s => Assert.True(int.TryParse(s, out var n) && n is >= 100 and <= 150));
    }
}
