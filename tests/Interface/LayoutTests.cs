/*
 * Checks where interface elements end up on the screen once a frame has run: canvas scaling,
 * anchors and offsets, rotation, layout controllers and inactive subtrees. The tests build their
 * elements on the canvas of an InterfaceFixture, step the engine and then read ScreenRect or
 * RectSize. ScreenRect is in screen pixels while RectSize is in the element's own units, so the
 * two differ as soon as a scale is involved. Unless a test changes the screen or the reference
 * resolution, one canvas unit is one pixel.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Xunit;

namespace Tetherfall.Tests.Interface;

public class LayoutTests
{
    // Reference 1080x1920; the scale follows the width at match 0, the height at 1, and blends in log space.
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(720, 1280, 0f, 0.6666667f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void TheCanvasScalesWithTheWindow(int width, int height, float match, float scale)
    {
        // The blended scale is the geometric mean at match 0.5. For 1080 x 1080 the side ratios
        // are 1 and 0.5625, and the square root of their product is 0.75; for 2160 x 1920 they are
        // 2 and 1, giving 1.4142.
        using var f = new InterfaceFixture();
        Screen.Width = width;
        Screen.Height = height;
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;

        // A stretched panel and a 200x100 badge in the top-right corner, 40 units in.
        var panel = SceneObject.CreateWithRect("Panel", f.Canvas.Transform).RectTransform!;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var badge = SceneObject.CreateWithRect("Badge", f.Canvas.Transform).RectTransform!;
        // With the pivot in the top-right corner as well, the anchored position runs from the
        // screen's corner to the badge's own corner.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(200, 100);
        badge.AnchoredPosition = new Vector2(-40, -40);
        f.Test.Step();

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(0, 0, width, height), panel.ScreenRect);
        Assert.Equal(new Vector2(width, height) / scale, panel.RectSize);
        // The left edge lies 200 + 40 units from the right side and the bottom edge 100 + 40 from
        // the top. At 540 x 960 and scale 0.5 that gives (420, 890) with a size of 100 x 50.
        AssertRect(new Rect(width - 240 * scale, height - 140 * scale, 200 * scale, 100 * scale), badge.ScreenRect);
    }

    [Fact]
    public void AnchorsOffsetsPivotsAndScalePlaceNestedElements()
    {
        using var f = new InterfaceFixture();

        // A bottom bar stretched across the screen with 20 units of margin and 150 high.
        var bar = SceneObject.CreateWithRect("Bar", f.Canvas.Transform).RectTransform!;
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // Offsets count from the anchors to the element's corners. Both anchors have y = 0, so the
        // height is 170 - 20 = 150, while the width is 720 - 20 - 20 = 680.
        bar.OffsetMin = new Vector2(20, 20);
        bar.OffsetMax = new Vector2(-20, 170);

        // A centred icon in the bar, scaled 2x about its centre.
        var icon = SceneObject.CreateWithRect("Icon", bar).RectTransform!;
        icon.SizeDelta = new Vector2(50, 40);
        icon.LocalScale = new Vector3(2, 2, 1);
        f.Test.Step();

        AssertRect(new Rect(20, 20, 680, 150), bar.ScreenRect);
        Assert.Equal(new Vector2(680, 150), bar.RectSize);
        // The bar's centre is (20 + 340, 20 + 75) = (360, 95), and the doubled icon reaches 50 and
        // 40 from it. LocalRect, checked next, leaves the element's own scale out.
        AssertRect(new Rect(360 - 50, 95 - 40, 100, 80), icon.ScreenRect);
        Assert.Equal(new Rect(-25, -20, 50, 40), icon.LocalRect);
    }

    [Fact]
    public void ARotatedElementIsHitInsideItsTurnedShapeOnly()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        var b = f.MakeButton("Turned", f.Canvas.Transform, 0, 0, 300, 60, clicks);
        var rt = b.SceneObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalRotation = Euler.FromEuler(0, 0, 90);
        f.Test.Step();

        // Standing upright now: 60 wide and 300 tall around the screen centre.
        AssertRect(new Rect(330, 490, 60, 300), rt.ScreenRect);
        // 120 above the centre: inside the upright shape, but outside the 60 high one it had
        // before turning.
        f.Tap(new Vector2(360, 760));
        Assert.Single(clicks);
        // 120 to the right: the unturned shape would have been hit here, so the count must stay at
        // one.
        f.Tap(new Vector2(480, 640));
        Assert.Single(clicks);
    }

    /// <summary>
    /// Sets its element to half the parent's width and records the order of the layout calls. The
    /// parent's size has to be settled before the horizontal call, or the half would be taken from
    /// a stale width.
    /// </summary>
    private sealed class HalfWidth : Behaviour, ILayoutController
    {
        public readonly List<string> Calls = new();

        public void SetLayoutHorizontal()
        {
            Calls.Add("h");
            var rt = (RectTransform)Transform;
            rt.SizeDelta = new Vector2(((RectTransform)rt.Parent!).RectSize.X / 2, rt.SizeDelta.Y);
        }

        public void SetLayoutVertical() => Calls.Add("v");
    }

    [Fact]
    public void LayoutControllersAdjustTheirElementBeforeItsChildrenArePlaced()
    {
        using var f = new InterfaceFixture();
        var box = InterfaceFixture.Place("Box", f.Canvas.Transform, 0, 0, 10, 100);
        var fitter = box.SceneObject.AddComponent<HalfWidth>();
        var fill = SceneObject.CreateWithRect("Fill", box).RectTransform!;
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        f.Test.Step();

        Assert.Equal(new[] { "h", "v" }, fitter.Calls);
        // Half of the 720 wide canvas, not the 10 it was placed with. The stretched child has the
        // same width, so it was placed after the controller ran.
        Assert.Equal(360, box.RectSize.X);
        AssertRect(new Rect(0, 0, 360, 100), fill.ScreenRect);

        // A disabled controller no longer takes part.
        fitter.Enabled = false;
        // The controller wrote 360 into the size, so the width is put back to 10 to show that
        // nothing changes it again.
        box.SizeDelta = new Vector2(10, 100);
        f.Test.Step();
        Assert.Equal(2, fitter.Calls.Count);
        Assert.Equal(10, box.RectSize.X);
    }

    [Fact]
    public void InactiveSubtreesAreNeitherDrawnNorHit()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        var panel = InterfaceFixture.Place("Panel", f.Canvas.Transform, 0, 0, 400, 400);
        f.MakeButton("Inside", panel, 0, 0, 100, 100, clicks);
        f.Test.Step();
        // The one item is the button's image; the panel has nothing to draw.
        Assert.Single(f.Canvas.Items);

        panel.SceneObject.SetActive(false);
        f.Test.Step();
        Assert.Empty(f.Canvas.Items);
        f.Tap(new Vector2(50, 50));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Compares to two decimals, since scales such as 0.6666667 and the rotation leave small
    /// rounding errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
