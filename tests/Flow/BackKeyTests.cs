/*
 * Presses Escape in the different states of a level and checks which one thing it does there. Each
 * test builds its own LevelRig, steps it until the start screen is ready, brings the level into a
 * state and then sends the key through the Escape helper. The outcome is read from the UI objects,
 * the engine's time scale and its quit request. Where nothing should happen, the test checks that
 * the scene and the quit question are unchanged.
 */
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

    /// <summary>
    /// Press and release each get a step of their own, so the game sees the key go down and come
    /// up, and a second call counts as a new press.
    /// </summary>
    private static void Escape(LevelRig rig)
    {
        rig.T.Engine.Input.PressKey(Key.Escape);
        rig.T.Step();
        rig.T.Engine.Input.ReleaseKey(Key.Escape);
        rig.T.Step();
    }

    [Fact]
    public void EscapePausesARunningLevelAndASecondEscapeResumesIt()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        // This object is the pause overlay: it is active only while the level is paused, so its
        // state stands for the pause in the checks below.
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
    public void EscapeClosesTheOpenSettingsDrawerBeforeAnythingElse()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Tap(Drawer + "/Gear");
        rig.T.StepSeconds(0.5f);
        Assert.True(rig.Ui.SettingOn);

        Escape(rig);
        Assert.False(rig.Ui.SettingOn);
        // The drawer uses up the key press. Without this check, one Escape could close the drawer
        // and raise the quit question together.
        Assert.False(rig.Ui.QuitQuestionShown);
    }

    [Fact]
    public void EscapeOnTheStartScreenAsksToQuitAndOnlyYesQuits()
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

        // The question was withdrawn, so it has to be asked again before its button can be tapped.
        Escape(rig);
        rig.Tap("UiManager/QuitPanel/Card/QuitButton");
        Assert.True(rig.T.Engine.QuitRequested);
    }

    [Fact]
    public void TheDrawerHasAQuitButtonOnTheDesktop()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Tap(Drawer + "/Gear");
        rig.T.StepSeconds(0.5f);

        rig.Tap(Drawer + "/Drawer/Quit");
        Assert.True(rig.T.Engine.QuitRequested);
    }

    [Fact]
    public void EscapeOnTheLosePanelRetriesTheLevelOnce()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);
        // The retry reloads the scene and brings a new UiManager, so the old one is kept to tell
        // the two apart.
        var oldUi = rig.Ui;
        var fades = 0;
        // Counts the fades to show that the second Escape, sent while the retry is already under
        // way, does not start another.
        FadeManager.instance!.OnFadeOut += () => fades++;

        Escape(rig);
        Escape(rig);
        Assert.Equal(AdKind.Interstitial, rig.Ads.Showing?.Kind);
        // Waits for a manager that is both alive and different from the old one, since the static
        // instance may still point at the old one during the reload.
        rig.T.StepUntil(() => UiManager.instance.Alive() && !ReferenceEquals(UiManager.instance, oldUi), 120);
        rig.T.Step(2);
        Assert.Equal("Level1", rig.ActiveScene);
        Assert.False(rig.Game.isGameRunning);
        Assert.Equal(1, fades);
    }

    [Fact]
    public void EscapeClosesTheBankOpenedFromTheCoinCounterAndTheLevelGoesOn()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Tap("UiManager/Coins");
        rig.T.StepSeconds(0.5f);
        var bank = Tetherfall.Platform.Core.SceneObject.FindFirst<UI.BankMenu>()!;
        Assert.True(bank.IsAppeared);
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);

        Escape(rig);
        rig.T.StepSeconds(1f);
        Assert.False(bank.IsAppeared);
        // The bank alone takes the key: if Escape also reached the level, the pause overlay would
        // be active here.
        Assert.False(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscapeOnAWonLevelWaitsForTheEndPanelChoice()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Ui.LevelFinish(1);
        rig.T.StepSeconds(0.5f);

        // Asked directly first, because a key press without effect cannot tell an ignored key from
        // a back action that reports Nothing.
        Assert.Equal(UiManager.BackResult.Nothing, rig.Ui.OnBack());
        Escape(rig);
        Assert.Equal("Level1", rig.ActiveScene);
        Assert.False(rig.Ui.QuitQuestionShown);
        Assert.False(rig.T.Engine.QuitRequested);
    }
}
