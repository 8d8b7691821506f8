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

    public void ReadEvents(List<InputEvent> events)
    {
        events.AddRange(next);
        next.Clear();
    }
}

public class DeviceEventTests
{
    private static (TestEngine T, ScriptedDevice Device) Make()
    {
        var t = new TestEngine();
        var device = new ScriptedDevice();
        t.Engine.Input.Source = device;
        return (t, device);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_then_a_release()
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

        t.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);

        t.Step();
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonUp(0));
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Two_taps_of_a_key_within_one_frame_are_two_presses_in_order()
    {
        var (t, device) = Make();
        using var _ = t;
        var input = t.Engine.Input;
        device.Happen(InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape), InputEvent.KeyDown(Key.Escape), InputEvent.KeyUp(Key.Escape));

        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            t.Step();
            seen.Add(input.GetKeyDown(Key.Escape) ? "down" : input.GetKeyUp(Key.Escape) ? "up" : "-");
        }

        Assert.Equal(new[] { "down", "up", "down", "up", "-" }, seen);
    }

    [Fact]
    public void Moves_of_a_held_finger_waiting_in_the_queue_become_one_move_to_the_latest_point()
    {
        var (t, device) = Make();
        using var _ = t;
        var input = t.Engine.Input;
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
    public void A_click_within_one_frame_on_play_starts_the_level_and_a_quick_escape_pauses_it()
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
        rig.T.Step(2);
        Assert.True(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
    }
}
