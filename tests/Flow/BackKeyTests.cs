using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Services.Ads;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>Escape as "back" in each state of a level, pressed through the input layer as a player would.</summary>
public class BackKeyTests
{
    private const string Drawer = "UiManager/StartPanel/Items/Settings";

    private static void Escape(LevelRig rig)
    {
        rig.T.Engine.Input.PressKey(Key.Escape);
        rig.T.Step();
        rig.T.Engine.Input.ReleaseKey(Key.Escape);
        rig.T.Step();
    }

    [Fact]
    public void Escape_pauses_a_running_level_and_a_second_escape_resumes_it()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        var paused = rig.Ui.PauseButton!.SceneObject;
        Assert.False(paused.ActiveSelf);

        Escape(rig);
        Assert.True(paused.ActiveSelf);
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);

        Escape(rig);
        Assert.False(paused.ActiveSelf);
        Assert.Equal(1f, rig.T.Engine.Time.TimeScale);
        Assert.False(rig.T.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_open_settings_drawer_before_anything_else()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Tap(Drawer + "/Gear");
        rig.T.StepSeconds(0.5f);
        Assert.True(rig.Ui.SettingOn);

        Escape(rig);
        Assert.False(rig.Ui.SettingOn);
        Assert.False(rig.Ui.QuitQuestionShown);
    }

    [Fact]
    public void Escape_on_the_start_screen_asks_to_quit_and_only_yes_quits()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);

        Escape(rig);
        Assert.True(rig.Ui.QuitQuestionShown);
        Assert.False(rig.Game.isGameRunning);

        // A second Escape takes the question back.
        Escape(rig);
        Assert.False(rig.Ui.QuitQuestionShown);
        Assert.False(rig.T.Engine.QuitRequested);

        Escape(rig);
        rig.Tap("UiManager/QuitPanel/Card/QuitButton");
        Assert.True(rig.T.Engine.QuitRequested);
    }

    [Fact]
    public void The_drawer_has_a_quit_button_on_the_desktop()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Tap(Drawer + "/Gear");
        rig.T.StepSeconds(0.5f);

        rig.Tap(Drawer + "/Drawer/Quit");
        Assert.True(rig.T.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_lose_panel_retries_the_level_once()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);
        var oldUi = rig.Ui;
        var fades = 0;
        FadeManager.instance!.OnFadeOut += () => fades++;

        Escape(rig);
        Escape(rig);
        Assert.Equal(AdKind.Interstitial, rig.Ads.Showing?.Kind);
        rig.T.StepUntil(() => UiManager.instance.Alive() && !ReferenceEquals(UiManager.instance, oldUi), 120);
        rig.T.Step(2);
        Assert.Equal("Level1", rig.ActiveScene);
        Assert.False(rig.Game.isGameRunning);
        Assert.Equal(1, fades);
    }
}
