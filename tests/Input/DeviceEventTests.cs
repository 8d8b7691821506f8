/*
 * Pins down how the input layer spreads device events over frames when several arrive between two
 * of them. The tests install a ScriptedDevice as the input source, queue events with Happen and
 * step the engine; the engine reads the device during a step, and the assertions look at the state
 * that step left behind. Events therefore have to be queued before the step that should see them.
 * The last test sends the same kind of events through a whole level, so a click or key tap shorter
 * than a frame is seen to reach the game.
 */
using System.Numerics;
using Tetherfall.Platform.Input;
using Tetherfall.Tests.Flow;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Input;

/// <summary>A device that hands over, at its next read, whatever the test says happened since the last one.</summary>
internal sealed class ScriptedDevice : IInputSource
{
    private readonly List<InputEvent> next = new();

    public Vector2 MousePosition { get; set; }

    public void Happen(params InputEvent[] events) => next.AddRange(events);

    /// <summary>
    /// The events are copied out before the queue is cleared, so each is delivered once. Without
    /// the clear, a single press would be repeated on every later read.
    /// </summary>
    public void ReadEvents(List<InputEvent> events)
    {
        events.AddRange(next);
        next.Clear();
    }
}

public class DeviceEventTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it, which is why the tests follow
    /// this call with a using on the first item.
    /// </summary>
    private static (TestEngine T, ScriptedDevice Device) Make()
    {
        var t = new TestEngine();
        var device = new ScriptedDevice();
        t.Engine.Input.Source = device;
        return (t, device);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsAPressThenARelease()
    {
        var (t, device) = Make();
        using var _ = t;
        var input = t.Engine.Input;
        var at = new Vector2(120, 340);
        device.Happen(InputEvent.Down(0, at), InputEvent.Up(0, at));

        t.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Touch(0, at, Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));
        Assert.Equal(at, input.MousePosition);

        // Nothing new has happened on the device; the release was read together with the press and
        // held back for this frame.
        t.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        t.Step();
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonUp(0));
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void TwoTapsOfAKeyWithinOneFrameAreTwoPressesInOrder()
    {
        var (t, device) = Make();
        using var _ = t;
        var input = t.Engine.Input;
        device.Happen(InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape), InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape));

        var seen = new List<string>();
        // Four events come out one per frame, in order, and the fifth frame shows that nothing is
        // left over.
        for (var i = 0; i < 5; i++)
        {
            t.Step();
            seen.Add(input.GetKeyDown(Key.Escape) ? "down" : input.GetKeyUp(Key.Escape) ? "up" : "-");
        }

        Assert.Equal(new[] { "down", "up", "down", "up", "-" }, seen);
    }

    [Fact]
    public void MovesOfAHeldFingerWaitingInTheQueueBecomeOneMoveToTheLatestPoint()
    {
        var (t, device) = Make();
        using var _ = t;
        var input = t.Engine.Input;
        // The press takes the first frame at (10, 10). Both moves then merge into one on the
        // second frame, so (20, 20) is never reported, and the third frame finds the finger at
        // rest.
        device.Happen(InputEvent.Down(0, new Vector2(10, 10)), InputEvent.Move(0, new Vector2(20, 20)), InputEvent.Move(0, new Vector2(30, 30)));

        t.Step();
        Assert.Equal(new Vector2(10, 10), Assert.Single(input.Touches).Position);
        t.Step();
        var moved = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, 30)), (moved.Phase, moved.Position));
        t.Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);
    }

    [Fact]
    public void AClickWithinOneFrameOnPlayStartsTheLevelAndAQuickEscapePausesIt()
    {
        using var rig = new LevelRig();
        var device = new ScriptedDevice();
        rig.T.Engine.Input.Source = device;
        rig.T.StepSeconds(1f);
        var play = LevelRig.Get("UiManager/StartPanel/Items/PlayButton").RectTransform!.ScreenRect.Center;

        device.Happen(InputEvent.Down(0, play), InputEvent.Up(0, play));
        rig.T.StepSeconds(0.6f);
        Assert.True(rig.Game.isGameRunning);

        device.Happen(InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape));
        // Two frames, because the key's press and its release are handed out one frame apart.
        rig.T.Step(2);
        Assert.True(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
    }
}
