using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;

namespace Tetherfall.Tests.Interface;

/// <summary>
/// A headless engine with one canvas whose units are screen pixels (the reference resolution equals the
/// 720x1280 test screen), and helpers that place elements and click through the player's input layer.
/// </summary>
public sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture()
    {
        Test = new TestEngine();
        Canvas = MakeCanvas("Canvas", 0);
    }

    public TestEngine Test { get; }

    public Canvas Canvas { get; }

    public InterfaceSystem Interface => InterfaceSystem.For(Test.Engine);

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var obj = SceneObject.CreateWithRect(name);
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element anchored at the parent's lower-left corner with its lower-left at (x, y).</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = SceneObject.CreateWithRect(name, parent).RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A button with an image, counting its clicks in <paramref name="clicks"/> under its name.</summary>
    public Button MakeButton(string name, Transform parent, float x, float y, float w, float h, List<string> clicks)
    {
        var rt = Place(name, parent, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.Clicked += () => clicks.Add(name);
        return button;
    }

    /// <summary>Presses and releases finger 0 at a point, one frame each, then lets a frame pass.</summary>
    public void Tap(Vector2 p, int finger = 0)
    {
        Test.Engine.Input.Press(p, finger);
        Test.Step();
        Test.Engine.Input.Release(finger);
        Test.Step();
    }

    public void Dispose()
    {
        Test.Dispose();
    }
}
