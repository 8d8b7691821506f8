/*
 * Drives the hostage continue offer from the kill to one of its outcomes: refusal, no answer, a
 * finished video or a video closed early. Each test builds its own LevelRig and calls
 * KillTheHostage, which leaves the panel open for a few hundredths of a second with the game
 * paused. The tests then step time, tap buttons by path and read the offer's State next to the
 * game's loseGame and pause. TimeScale is 0 while the offer is up, so its countdown has to advance
 * without game time.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Xunit;
using State = HostageContinue.ContinueState;

namespace Tetherfall.Tests.Flow;

/// <summary>The continue offer of a hostage placed in the first level, answered through the screen as a player would.</summary>
public sealed class HostageContinueTests
{
    private const string Panel = "UiManager/HostageContinuePanel";
    private const string NoButton = Panel + "/Card/NoThanksButton";
    private const string VideoButton = Panel + "/Card/ContinueVideoButton";

    private static SceneObject PanelObject => UiManager.instance!._hostageContinuePanel!;

    private static HostageContinue Offer => PanelObject.GetComponent<HostageContinue>()!;

    // The panel and its parts are found whether shown or not.
    private static bool Shown(string path)
    {
        // Find on the panel's transform needs a path relative to it, so the panel's own path and
        // one slash are cut off: VideoButton becomes "Card/ContinueVideoButton". The panel itself
        // has no relative path and is taken directly.
        var inside = path == Panel ? PanelObject.Transform : PanelObject.Transform.Find(path[(Panel.Length + 1)..]);
        Assert.NotNull(inside);
        return inside!.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Plays level 1, kills its hostage and waits for the offer; returns the real time it opened.</summary>
    private static void KillTheHostage(LevelRig rig)
    {
        rig.T.StepSeconds(1f);
        rig.Play();
        var template = rig.T.Engine.Content.LoadTemplate("templates/Hostage.template.json");
        var hostage = EngineObject.Instantiate(template, new System.Numerics.Vector3(3.2f, 0, 8), System.Numerics.Quaternion.Identity).GetComponent<Hostage>()!;
        rig.T.Step();
        hostage.Kill();
        // 0.95 s and then 0.1 s straddle the one second delay, so the offer is about 0.05 s old
        // when this method returns. The timings in the tests count from there.
        rig.T.StepSeconds(0.95f);
        Assert.False(Shown(Panel), "the offer waits a second");
        rig.T.StepSeconds(0.1f);
        Assert.True(Shown(Panel));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Game.pause);
        Assert.Equal(State.Waiting, Offer.State);
    }

    [Fact]
    public void TheRefuseButtonComesAfterThreeSecondsAndARefusalLosesTheLevel()
    {
        using var rig = new LevelRig();
        KillTheHostage(rig);
        rig.T.StepSeconds(2.8f);
        Assert.False(Shown(NoButton));
        // TimeLeft is a fraction, not seconds: about 2.85 s of a six second bar have gone, and 1 -
        // 2.85 / 6 is roughly 0.525.
        Assert.InRange(Offer.TimeLeft, 0.5f, 0.55f);
        rig.T.StepSeconds(0.2f);
        Assert.True(Shown(NoButton));

        rig.Tap(NoButton);
        Assert.False(rig.Game.loseGame, "the refusal waits for the press animation");
        rig.T.StepSeconds(0.4f);
        Assert.True(rig.Game.loseGame);
        Assert.Equal(State.Lost, Offer.State);
        Assert.False(Shown(Panel));
        Assert.True(LevelRig.Get("UiManager/LosePanel").ActiveInHierarchy);
    }

    [Fact]
    public void WithNoAnswerTheBarRunsOutAndTheLevelIsLostTwoSecondsLater()
    {
        using var rig = new LevelRig();
        KillTheHostage(rig);
        rig.T.StepSeconds(6.05f);
        Assert.Equal(0f, Offer.TimeLeft);
        Assert.False(Shown(VideoButton));
        Assert.True(Shown(NoButton));
        Assert.True(Shown(Panel + "/Card/Portrait/Dead"));
        Assert.False(Shown(Panel + "/Card/Portrait/Alive"));
        // The bar ended about 6 s after opening. This step reaches about 7.95 s, just short of the
        // two further seconds, and the next one passes them.
        rig.T.StepSeconds(1.85f);
        Assert.False(rig.Game.loseGame);
        rig.T.StepSeconds(0.2f);
        Assert.True(rig.Game.loseGame);
        Assert.Equal(State.Lost, Offer.State);
    }

    [Fact]
    public void AVideoThatGrantsItsRewardContinuesTheLevelAndNothingEndsItAfterwards()
    {
        using var rig = new LevelRig();
        KillTheHostage(rig);
        rig.Tap(VideoButton);
        Assert.Equal(State.ContinueRequested, Offer.State);
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);

        rig.T.StepSeconds(rig.Ads.Simulation.RewardedSeconds + 0.5f);
        Assert.Equal(State.Continued, Offer.State);
        Assert.False(Shown(Panel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Game.pause);

        // Ten seconds is longer than the bar and the two second wait together, so a countdown left
        // running after the reward would lose the level here.
        rig.T.StepSeconds(10f);
        Assert.False(rig.Game.loseGame);
        Assert.Equal(State.Continued, Offer.State);
    }

    [Fact]
    public void AVideoClosedBeforeItsRewardKeepsTheOfferOpenPastTheBarUntilItIsRefused()
    {
        using var rig = new LevelRig(setUpAds: ads => ads.Simulation.AutoClose = false);
        KillTheHostage(rig);
        rig.Tap(VideoButton);
        rig.T.StepSeconds(1f);
        // With AutoClose off the video stays up until this call, which comes after one second and
        // so before the reward is due.
        rig.Ads.Close();
        rig.T.StepSeconds(9f);
        Assert.Equal(State.ContinueRequested, Offer.State);
        Assert.False(rig.Game.loseGame);
        Assert.True(Shown(Panel));

        rig.Tap(NoButton);
        rig.T.StepSeconds(0.4f);
        Assert.True(rig.Game.loseGame);
        Assert.Equal(State.Lost, Offer.State);
    }
}
