/*
 * Checks which element a finger or the mouse reaches, and what the interface does with it. Tests
 * place buttons, labels, images and blockers on the fixture's canvas, step once so that they are
 * laid out, and then send presses through the input layer, mostly with Tap. Buttons made by the
 * fixture append their name to a shared clicks list, so its contents show who was clicked and in
 * what order. That list is not emptied between the stages of a test, so later assertions count the
 * earlier clicks as well.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using Xunit;

namespace Tetherfall.Tests.Interface;

public class PointerTests
{
    // Two overlapping buttons (Back first, Front a later sibling, so drawn on top) and a button on a
    // second canvas drawn above both where it overlaps.
    [Theory]
    [InlineData(50, 50, "Back")]
    [InlineData(150, 150, "Front")]
    [InlineData(250, 250, "Front")]
    [InlineData(350, 350, "Popup")]
    [InlineData(600, 900, null)]
    public void AClickLandsOnTheTopMostElement(float x, float y, string? expected)
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        f.MakeButton("Back", f.Canvas.Transform, 0, 0, 200, 200, clicks);
        f.MakeButton("Front", f.Canvas.Transform, 100, 100, 200, 200, clicks);
        var popup = f.MakeCanvas("Popup canvas", 5);

        // A later-made canvas with a lower order must still lie below the popup.
        var low = f.MakeCanvas("Low canvas", -1);
        // Low covers 250 to 450 on both axes. It meets Front at (250, 250) and lies under Popup at
        // (350, 350), so both cases fail if canvases are stacked by creation instead of sort
        // order.
        f.MakeButton("Low", low.Transform, 250, 250, 200, 200, clicks);
        f.MakeButton("Popup", popup.Transform, 300, 300, 100, 100, clicks);
        f.Test.Step();

        f.Tap(new Vector2(x, y));

        // The whole list is compared, so a click that also reached a covered button would fail, as
        // would any click at (600, 900), where there is no element.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void OverTheInterfaceIsAnsweredPerFinger()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        f.MakeButton("Button", f.Canvas.Transform, 0, 0, 200, 200, clicks);
        var label = InterfaceFixture.Place("Label", f.Canvas.Transform, 300, 0, 200, 200).SceneObject.AddComponent<TextLabel>();
        label.Text = "Score";
        f.Test.Step();

        var input = f.Test.Engine.Input;
        input.Press(new Vector2(100, 100), 0);
        input.Press(new Vector2(400, 100), 1);
        input.Press(new Vector2(600, 900), 2);
        // All three fingers go down in the same frame, so one answer per finger is needed rather
        // than one for the whole screen.
        f.Test.Step();

        Assert.True(f.Interface.IsPointerOverInterface(0));
        Assert.False(f.Interface.IsPointerOverInterface(1)); // labels let touches through
        Assert.False(f.Interface.IsPointerOverInterface(2));
        Assert.False(f.Interface.IsPointerOverInterface(3)); // not on the screen
        Assert.True(f.Interface.IsPointerOverInterface(-1)); // the mouse is finger 0

        // The release frame still answers for the lifted finger, then it is gone.
        input.Release(0);
        f.Test.Step();
        Assert.True(f.Interface.IsPointerOverInterface(0));
        f.Test.Step();
        Assert.False(f.Interface.IsPointerOverInterface(0));
    }

    [Fact]
    public void AButtonThatIsNotInteractableTakesNoClickAndStillCoversWhatIsBelow()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        f.MakeButton("Below", f.Canvas.Transform, 0, 0, 300, 300, clicks);
        var off = f.MakeButton("Off", f.Canvas.Transform, 0, 0, 200, 200, clicks);
        // Off is the later sibling and lies over Below at the tapped point. An empty list
        // therefore shows two things: Off refused the click, and did not let it through.
        off.Interactable = false;
        f.Test.Step();

        f.Tap(new Vector2(100, 100));
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, off.CurrentState);

        // Takes effect without a separate step, as Tap runs its own frames.
        off.Interactable = true;
        f.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "Off" }, clicks);
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameElement()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        f.MakeButton("A", f.Canvas.Transform, 0, 0, 100, 100, clicks);
        f.MakeButton("B", f.Canvas.Transform, 200, 0, 100, 100, clicks);
        f.Test.Step();

        var input = f.Test.Engine.Input;
        input.Press(new Vector2(50, 50));
        f.Test.Step();
        // The finger leaves A while still down and is lifted over B. Neither may count it: A lacks
        // the release and B lacks the press.
        input.Drag(new Vector2(250, 50));
        f.Test.Step();
        input.Release();
        f.Test.Step();
        Assert.Empty(clicks);

        // A label on a button passes the click on to the button.
        var label = InterfaceFixture.Place("Caption", f.Canvas.Transform.Find("B")!, 0, 0, 100, 100).SceneObject.AddComponent<TextLabel>();
        // Labels let touches through unless this is set. With it on, the label is what the finger
        // hits, and the click has to travel up to its parent button.
        label.RaycastTarget = true;
        f.Test.Step();
        f.Tap(new Vector2(250, 50));
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void GroupsAndBlockersDecideWhatPointersReach()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        f.MakeButton("Play", f.Canvas.Transform, 0, 0, 200, 200, clicks);
        // Made after Play, so it is drawn above it and covers the whole 720 x 1280 screen.
        var overlay = InterfaceFixture.Place("Overlay", f.Canvas.Transform, 0, 0, 720, 1280);
        var fade = overlay.SceneObject.AddComponent<Image>();
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        f.Test.Step();

        // A full-screen image swallows the tap.
        f.Tap(new Vector2(100, 100));
        Assert.Empty(clicks);

        // Not blocking: the tap goes through to the button.
        group.BlocksPointer = false;
        f.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "Play" }, clicks);

        // A blocker swallows touches, and counts as interface, while enabled.
        fade.Enabled = false;
        var blocker = InterfaceFixture.Place("Blocker", f.Canvas.Transform, 0, 0, 720, 1280).SceneObject.AddComponent<InputBlocker>();
        f.Test.Step();
        f.Tap(new Vector2(100, 100));
        // Still the one click from the stage before; the blocker let nothing new through.
        Assert.Single(clicks);
        // A point away from the button, so only the blocker can make the answer true. The finger
        // is lifted again afterwards so that the next tap starts with a new press.
        f.Test.Engine.Input.Press(new Vector2(600, 1000));
        f.Test.Step();
        Assert.True(f.Interface.IsPointerOverInterface(0));
        f.Test.Engine.Input.Release();
        f.Test.Step();

        blocker.Enabled = false;
        f.Test.Step();
        f.Tap(new Vector2(100, 100));
        Assert.Equal(2, clicks.Count);

        // A non-interactable group switches off the buttons below it.
        var playGroup = f.Canvas.Transform.Find("Play")!.SceneObject.AddComponent<CanvasGroup>();
        playGroup.Interactable = false;
        f.Test.Step();
        f.Tap(new Vector2(100, 100));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void AFailingListenerDoesNotKeepTheOthersFromTheClick()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        var button = f.MakeButton("Button", f.Canvas.Transform, 0, 0, 100, 100, clicks);
        // Added between two working listeners. Invoking the event in one go would stop at this
        // exception and "second" would never be added, so the list below shows that the remaining
        // listeners still run, and the log that the error is not lost.
        button.Clicked += () => throw new InvalidOperationException("broken listener");
        button.Clicked += () => clicks.Add("second");
        f.Test.Step();

        f.Tap(new Vector2(50, 50));

        Assert.Equal(new[] { "Button", "second" }, clicks);
        Assert.Contains(f.Test.Log.Entries, e => e.Message.Contains("broken listener"));
    }

    /// <summary>
    /// A device that has a pointer position but never reports an event, which is a mouse hovering
    /// with no button pressed.
    /// </summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2 MousePosition { get; set; }

        public void ReadEvents(List<InputEvent> events)
        {
        }
    }

    [Fact]
    public void ARealMouseHighlightsTheButtonUnderIt()
    {
        using var f = new InterfaceFixture();
        var button = f.MakeButton("Shop", f.Canvas.Transform, 0, 0, 100, 100, new List<string>());
        var mouse = new Mouse { MousePosition = new Vector2(50, 50) };
        f.Test.Engine.Input.Source = mouse;
        f.Test.Step();
        // No finger is down, so the highlight can come only from the device's mouse position.
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        mouse.MousePosition = new Vector2(500, 500);
        f.Test.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    // The canvas takes any camera component; the real camera lives with the 3D drawing.
    private sealed class StandInCamera : Behaviour
    {
    }

    [Fact]
    public void ACanvasSwitchedToACameraKeepsItsLayoutAndItsHits()
    {
        using var f = new InterfaceFixture();
        var clicks = new List<string>();
        var b = f.MakeButton("Claim", f.Canvas.Transform, 100, 100, 200, 100, clicks);
        f.Test.Step();
        // Kept as the yardstick: switching the render mode must not move the button by a pixel.
        var before = b.SceneObject.RectTransform!.ScreenRect;

        f.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        f.Canvas.WorldCamera = new SceneObject("New item camera").AddComponent<StandInCamera>();
        f.Test.Step();
        Assert.True(f.Canvas.IsCameraSpace);
        Assert.Equal(before, b.SceneObject.RectTransform!.ScreenRect);
        // Inside the button, which covers 100 to 300 across and 100 to 200 up. The same point is
        // tapped once in each render mode, which gives the two entries expected at the end.
        f.Tap(new Vector2(150, 150));

        f.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        f.Test.Step();
        Assert.False(f.Canvas.IsCameraSpace);
        f.Tap(new Vector2(150, 150));
        Assert.Equal(new[] { "Claim", "Claim" }, clicks);
    }
}
