using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>Switching to another window during play, as the window host reports it through the input layer.</summary>
public class FocusPauseTests
{
    [Fact]
    public void LosingFocusDuringPlayPausesAndTheLevelWaitsForThePlayerToGoOn()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.T.StepSeconds(0.5f);
        var overlay = rig.Ui.PauseButton!.SceneObject;
        Assert.False(overlay.ActiveSelf);

        rig.T.Engine.Input.SetFocus(false);
        rig.T.Step();
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);

        // Coming back to the window does not start the level by itself.
        rig.T.Engine.Input.SetFocus(true);
        rig.T.StepSeconds(1f);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);

        // The player goes on (Escape, as the overlay's own button does).
        rig.T.Engine.Input.PressKey(Tetherfall.Platform.Input.Key.Escape);
        rig.T.Step();
        rig.T.Engine.Input.ReleaseKey(Tetherfall.Platform.Input.Key.Escape);
        rig.T.Step();
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1f, rig.T.Engine.Time.TimeScale);
    }

    [Fact]
    public void LosingFocusOnTheStartScreenLeavesItAsItIs()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.T.Engine.Input.SetFocus(false);
        rig.T.StepSeconds(0.5f);
        Assert.False(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
        Assert.False(rig.Game.isGameRunning);

        // The player can still start the level after coming back.
        rig.T.Engine.Input.SetFocus(true);
        rig.T.Step();
        rig.Play();
        Assert.True(rig.Game.isGameRunning);
        Assert.Equal(1f, rig.T.Engine.Time.TimeScale);
    }
}
