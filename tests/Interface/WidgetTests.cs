/*
 * Checks sliders, filled images, native sizing and button tints through a live canvas. Each test
 * builds an InterfaceFixture, places elements with known pixel rectangles, changes properties or
 * sends touches, and steps the engine before reading anything that layout or input produces.
 * Values such as a clamped slider value are readable at once, while rectangles, tints and touch
 * results are read after a step.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;
using Xunit;

namespace Tetherfall.Tests.Interface;

public class WidgetTests
{
    /// <summary>
    /// The value is clamped to the range, and rounded when whole numbers are asked for: 7.6 becomes
    /// 8, 7.4 becomes 7, and 99 in 1 to 5 becomes 5. NaN has no place in the range and must end at
    /// the minimum, here 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, false, 7.4f, 7.4f)]
    [InlineData(0f, 20f, false, 25f, 20f)]
    [InlineData(0f, 20f, false, -3f, 0f)]
    [InlineData(0f, 20f, true, 7.6f, 8f)]
    [InlineData(0f, 20f, true, 7.4f, 7f)]
    [InlineData(1f, 5f, true, 99f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void ASliderKeepsItsValueInRangeAndWholeWhenAsked(float min, float max, bool whole, float set, float expected)
    {
        using var f = new InterfaceFixture();
        var slider = InterfaceFixture.Place("Bar", f.Canvas.Transform, 0, 0, 400, 40).SceneObject.AddComponent<Slider>();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;

        // The value goes in last, so the full range and the rounding setting already apply to it.
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void ASliderShowsItsValueWithTheFillAndTellsOnlyRealChanges()
    {
        using var f = new InterfaceFixture();
        var bar = InterfaceFixture.Place("Power bar", f.Canvas.Transform, 100, 100, 400, 40);
        var area = SceneObject.CreateWithRect("Fill area", bar).RectTransform!;
        // Anchors from 0 to 1 with a zero SizeDelta make the area exactly as large as the bar, so
        // the fill's width can be read as a share of 400 pixels.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var fill = SceneObject.CreateWithRect("Fill", area).RectTransform!;
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>();
        var slider = bar.SceneObject.AddComponent<Slider>();
        bar.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MaxValue = 20;
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.Value = 5;
        slider.Value = 5;
        slider.SetValueWithoutNotify(6);
        slider.Value = 30;
        f.Test.Step();

        // Four assignments give two notifications: the repeated 5 is no change, the 6 is set
        // silently, and 30 is reported as the clamped 20.
        Assert.Equal(new[] { 5f, 20f }, heard);
        Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);

        slider.Value = 5;
        f.Test.Step();
        // 5 of 20 is a quarter, and a quarter of the 400 pixel bar is 100, measured from the bar's
        // own corner at (100, 100).
        Assert.Equal(100f, fill.ScreenRect.Width, 3);
        Assert.Equal(new Vector2(100, 100), fill.ScreenRect.Min);

        // Dragging along the bar sets the value from the finger's place on it.
        var input = f.Test.Engine.Input;
        // x = 400 lies 300 pixels into a bar that starts at 100, so the value is 300 / 400 * 20 =
        // 15.
        input.Press(new Vector2(400, 120));
        f.Test.Step();
        Assert.Equal(15f, slider.Value, 3);
        // x = 900 is far past the bar's right end at 500; the drag still belongs to the slider and
        // the value stops at its maximum.
        input.Drag(new Vector2(900, 120));
        f.Test.Step();
        Assert.Equal(20f, slider.Value, 3);
        input.Release();
        f.Test.Step();
    }

    /// <summary>
    /// The rectangle is 200 x 100. A quarter of the width is 50, which starts at 200 - 50 = 150
    /// when filled from the end; 0.6 of the height is 60, starting at 40 from the end. An amount of
    /// 1.7 counts as 1, and a radial fill keeps the whole rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, 0.6f, 0f, 0f, 200f, 60f)]
    [InlineData(FillMethod.Vertical, true, 0.6f, 0f, 40f, 200f, 60f)]
    [InlineData(FillMethod.Horizontal, false, 1.7f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Radial360, false, 0.3f, 0f, 0f, 200f, 100f)]
    public void AFilledImageShowsItsFillAmountOfTheRectangle(FillMethod method, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        using var f = new InterfaceFixture();
        var image = InterfaceFixture.Place("Timer", f.Canvas.Transform, 0, 0, 200, 100).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;
        f.Test.Step();

        // The element's pivot is its lower-left corner, so local and screen coordinates agree.
        var r = image.FilledLocalRect;
        Assert.Equal(new[] { x, y, w, h }, new[] { r.X, r.Y, r.Width, r.Height }, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.InRange(image.FillAmount, 0f, 1f);
    }

    [Fact]
    public void NativeSizeIsTheSpritesPixelSize()
    {
        using var f = new InterfaceFixture();
        var rt = SceneObject.CreateWithRect("Icon", f.Canvas.Transform).RectTransform!;
        // Spread anchors tie the size to the parent, so SetNativeSize has to bring them together
        // before the size can be a fixed 48 x 24. That is the sprite's rectangle, not the 64 x 32
        // texture.
        rt.AnchorMin = new Vector2(0.2f, 0.2f);
        rt.AnchorMax = new Vector2(0.8f, 0.8f);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture(64, 32), new Rect(0, 0, 48, 24));

        image.SetNativeSize();
        f.Test.Step();

        Assert.Equal(new Vector2(48, 24), rt.RectSize);
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);
    }

    [Fact]
    public void AButtonTintsItsImageByState()
    {
        using var f = new InterfaceFixture();
        var button = f.MakeButton("Shop", f.Canvas.Transform, 0, 0, 100, 100, new List<string>());
        // With no fade time the tint reaches each state's colour within the single step taken
        // before each check.
        button.Colors.fadeDuration = 0f;
        var image = button.GetComponent<Image>()!;
        f.Test.Step();
        Assert.Equal(button.Colors.normal, image.TintColor);

        f.Test.Engine.Input.Press(new Vector2(50, 50));
        f.Test.Step();
        Assert.Equal(button.Colors.pressed, image.TintColor);
        f.Test.Engine.Input.Release();
        f.Test.Step();
        Assert.Equal(button.Colors.normal, image.TintColor);

        button.Interactable = false;
        f.Test.Step();
        Assert.Equal(button.Colors.disabled, image.TintColor);
    }
    [Fact]
    public void ATintFadesByFrameTimeOnceEvenWhenATouchLaysTheFrameOutAgain()
    {
        using var f = new InterfaceFixture();
        var button = f.MakeButton("Shop", f.Canvas.Transform, 0, 0, 100, 100, new List<string>());
        button.Colors.fadeDuration = 1f;
        var image = button.GetComponent<Image>()!;
        f.Test.Step(3);
        // Read after three untouched frames, so the difference measured below comes from the press
        // alone.
        var start = image.TintColor.R;

        // Pressing and then dragging lays each of those frames out twice; the fade moves one frame's step each.
        f.Test.Engine.Input.Press(new Vector2(50, 50));
        f.Test.Step();
        f.Test.Engine.Input.Drag(new Vector2(52, 50));
        f.Test.Step();

        // The fade moves a channel by a fixed amount per frame, frame time over duration. Two
        // frames must give two steps; counting the repeated layouts would give four.
        var step = f.Test.Engine.Time.UnscaledDeltaTime / button.Colors.fadeDuration;
        // Guards the measurement: if the pressed colour were within three steps, the tint could
        // arrive early and the distance covered would say nothing about the rate.
        Assert.True(MathF.Abs(button.Colors.pressed.R - start) > 3 * step, "the fixture's colours are too close to tell");
        Assert.Equal(2 * step, MathF.Abs(image.TintColor.R - start), 4);
    }
}
