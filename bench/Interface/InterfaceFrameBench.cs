using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace Tetherfall.Bench.Interface;

/// <summary>
/// A shop-sized screen (a grid of 60 item cards, each a panel, icon, price label and button, plus a
/// slider and a fading group): the cost of a frame's layout pass, of a finger's press and release, and
/// of "is this finger over the interface", which the gun asks every frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class InterfaceFrameBench
{
    private Engine engine = null!;
    private InterfaceSystem ui = null!;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        var canvasObj = SceneObject.CreateWithRect("Canvas");
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<Canvas>();
        var page = SceneObject.CreateWithRect("Page", canvasObj.Transform).RectTransform!;
        page.AnchorMin = Vector2.Zero;
        page.AnchorMax = Vector2.One;
        page.SizeDelta = Vector2.Zero;
        page.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (var i = 0; i < 60; i++)
        {
            var card = SceneObject.CreateWithRect($"Card {i}", page).RectTransform!;
            card.AnchorMin = card.AnchorMax = new Vector2(0.2f + 0.2f * (i % 4), 0.9f - 0.06f * (i / 4));
            card.SizeDelta = new Vector2(200, 100);
            card.SceneObject.AddComponent<Image>().CornerRadius = 20;
            card.SceneObject.AddComponent<Button>().Clicked += () => clicks++;
            var icon = SceneObject.CreateWithRect("Icon", card).RectTransform!;
            icon.SizeDelta = new Vector2(60, 60);
            icon.SceneObject.AddComponent<Image>();
            var price = SceneObject.CreateWithRect("Price", card).RectTransform!;
            price.AnchorMin = Vector2.Zero;
            price.AnchorMax = new Vector2(1, 0.4f);
            price.SizeDelta = Vector2.Zero;
            price.SceneObject.AddComponent<TextLabel>().Text = "1,250";
        }

        var bar = SceneObject.CreateWithRect("Bar", canvasObj.Transform).RectTransform!;
        bar.SceneObject.AddComponent<Slider>().Value = 0.5f;
        ui = InterfaceSystem.For(engine);
        engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void LayoutPass() => ui.LayoutNow();

    [Benchmark]
    public bool PointerOverInterface() => ui.IsPointerOverInterface(new Vector2(150, 1100));

    /// <summary>Two whole frames: a press on a card and its release (a click).</summary>
    [Benchmark]
    public int TapFrames()
    {
        engine.Input.Press(new Vector2(144, 1152));
        engine.Frame(1f / 60f);
        engine.Input.Release();
        engine.Frame(1f / 60f);
        return clicks;
    }
}
