/*
 * Plays through the super power offer by tapping real buttons on loaded levels. Open loads a level
 * and lets it settle, PressPlay taps the play button and waits, and both tests then read the
 * panel, the power cards and the game manager to see what happened. One test accepts a power by
 * watching a simulated rewarded video, the other refuses it. While the offer is open, UiManager's
 * _canStartGame is false and a press on play does not start the game.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Tests.Support;
using UI.SuperPowerManaging;
using Xunit;

namespace Tetherfall.Tests.Chests;

/// <summary>The super power offer before the levels switched on for it.</summary>
public sealed class SuperPowerTests
{
    /// <summary>
    /// Taps the centre of the component's on-screen rectangle, and fails early if it is hidden or
    /// has no width. The first step brings the layout up to date before the rectangle is read, and
    /// press and release fall in different frames so that the input is seen as a full tap.
    /// </summary>
    private static void Tap(TestEngine t, Component c)
    {
        t.Step();
        var rect = c.SceneObject.RectTransform!.ScreenRect;
        Assert.True(c.SceneObject.ActiveInHierarchy && rect.Width > 0, $"'{c.SceneObject.Name}' is not on screen");
        t.Engine.Input.Press(rect.Center);
        t.Step();
        t.Engine.Input.Release();
        t.Step();
    }

    private static SuperPowerPanel Panel() => SceneObject.FindAll<SuperPowerPanel>(includeInactive: true).Single();

    private static void Open(TestEngine t, string level)
    {
        t.Engine.Scenes.LoadSceneImmediate(level);
        t.Step(3);
    }

    private static void PressPlay(TestEngine t)
    {
        Tap(t, SceneObject.Find("UiManager/StartPanel/Items/PlayButton")!.GetComponent<Tetherfall.Platform.Interface.Button>()!);
        t.StepSeconds(0.6f);
    }

    [Fact]
    public void AChosenPowerHoldsPlayUntilTheVideoAndIsActiveFromTheStartThenClearedNextLevel()
    {
        using var t = new TestEngine(RepoPaths.Content);
        AdMediation.For(t.Engine).Simulation.RewardedSeconds = 1f;

        // From the game's first scene, which starts the ad services.
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.StepSeconds(1f);

        // A level without the switch: no panel, play starts at once.
        Open(t, "Level1");
        Assert.False(Panel().SceneObject.ActiveSelf);
        PressPlay(t);
        Assert.True(GameManager.instance!.isGameRunning);

        Open(t, "Level3");
        var panel = Panel();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(UiManager.instance!._canStartGame);
        PressPlay(t);
        Assert.False(GameManager.instance!.isGameRunning);

        // Showing again while shown changes nothing; the refuse button comes three seconds after the panel.
        panel.ShowPanel();
        // PressPlay already used 0.6 seconds plus a few frames, about 0.7 in all, so this wait
        // ends near 2.6 seconds after the panel appeared. The next 0.6 carries the clock to about
        // 3.2, past the three-second mark.
        t.StepSeconds(2.6f - 0.7f);
        Assert.False(panel.m_NoButton!.SceneObject.ActiveSelf);
        t.StepSeconds(0.6f);
        Assert.True(panel.m_NoButton.SceneObject.ActiveSelf);

        Tap(t, panel.m_PowerCards[1].m_Button!);
        // The video must first be seen to start; otherwise the wait for it to end would succeed at
        // once, before it had begun.
        t.StepUntil(() => AdMediation.For(t.Engine).Showing is not null, 120);
        t.StepUntil(() => AdMediation.For(t.Engine).Showing is null, 300);
        t.StepSeconds(0.5f);
        Assert.True(panel.m_PowerCards[1].m_IsChosen!.GetValue());
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(UiManager.instance!._canStartGame);

        PressPlay(t);
        var game = GameManager.instance!;
        Assert.True(game.isGameRunning);
        Assert.True(game.isPowerEnabled);
        Assert.Equal(GameManager.GunPowerMode.Explosion, game.PowerMode);

        // The next level starts with no power carried over.
        Open(t, "Level4");
        // The card is read through the panel kept from Level3, so this is the same flag that was
        // true above.
        Assert.False(panel.m_PowerCards[1].m_IsChosen!.GetValue());
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void RefusingClosesThePanelAndTheLevelStartsWithoutAPower()
    {
        using var t = new TestEngine(RepoPaths.Content);
        Open(t, "Level6");
        var panel = Panel();
        Assert.True(panel.IsShown);
        // Waits past the three seconds after which the refuse button appears, since Tap fails on a
        // hidden one.
        t.StepSeconds(3.3f);
        Tap(t, panel.m_NoButton!);
        t.StepSeconds(0.6f);
        Assert.False(panel.SceneObject.ActiveSelf);
        PressPlay(t);
        Assert.True(GameManager.instance!.isGameRunning);
        Assert.False(GameManager.instance.isPowerEnabled);
        Assert.All(panel.m_PowerCards, c => Assert.False(c.m_IsChosen!.GetValue()));
    }
}
