using Rewarding;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Storage;
using UI;
using Xunit;

namespace Tetherfall.Tests.Rewards;

/// <summary>The bank pop-up on the coin counter, and the random gun lent for one level.</summary>
public class BankAndRandomGunTests
{
    [Fact]
    public void TheBankPausesTheGameShowsItsCloseButtonAfterTwoRealSecondsAndPaysOneHundredFiftyForAVideo()
    {
        using var r = new RewardRig(setUpAds: ads => ads.Simulation.RewardedSeconds = 1f);
        r.T.StepSeconds(1f);
        r.Rig.Play();
        var bank = SceneObject.Find("UiManager/BankMenu")!.GetComponent<BankMenu>()!;
        r.Tap(r.Rig.Ui.CoinUITxt!.SceneObject.Transform.Parent!.SceneObject.GetComponent<CoinButton>()!);
        r.T.StepSeconds(0.3f);
        Assert.True(bank.IsAppeared);
        Assert.True(bank.m_Panel!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(r.Rig.Game.pause);
        Assert.Equal("150", bank.m_RewardText!.Text);

        // Two seconds of real time, though the game stands still.
        Assert.False(bank.m_NoThanksButton!.SceneObject.ActiveSelf);
        r.T.StepSeconds(1.4f);
        Assert.False(bank.m_NoThanksButton.SceneObject.ActiveSelf);
        r.T.StepSeconds(0.4f);
        Assert.True(bank.m_NoThanksButton.SceneObject.ActiveSelf);

        r.Tap(bank.m_FreeCoinButton!);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        Assert.Equal(AdKind.Rewarded, r.Rig.Ads.Showing!.Kind);
        r.T.StepSeconds(1.2f);
        Assert.Equal(250, Preferences.GetInt(UiManager.CoinsKey));
        Assert.False(bank.IsAppeared);
        Assert.Equal(1f, Time.TimeScale);
        r.T.StepSeconds(0.5f);
        Assert.False(bank.m_Panel.SceneObject.ActiveSelf);
        Assert.False(bank.m_NoThanksButton.SceneObject.ActiveSelf);

        // Closing without a video pays nothing and lets the game go on.
        bank.AppearPanel();
        r.T.StepSeconds(2.2f);
        Assert.Equal(0f, Time.TimeScale);
        r.Tap(bank.m_NoThanksButton);
        r.T.StepSeconds(0.5f);
        Assert.False(bank.m_Panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(250, Preferences.GetInt(UiManager.CoinsKey));
    }

    [Fact]
    public void ARandomGunIsDrawnFromTheRangeShownInARouletteAndTheOldGunComesBackAfterTheLevel()
    {
        using var r = new RewardRig(setUpAds: ads => ads.Simulation.RewardedSeconds = 1f);
        var rewarder = SceneObject.Find("RewardStand")!.GetComponent<RandomGunRewarder>()!;
        var guns = rewarder.gunList!;
        guns.AddItem(9);
        guns.SetCurrentItemIndex(9);

        // Without a draw, a level end changes nothing (the revert waits on game time, so let it run).
        Time.TimeScale = 1f;
        rewarder.gunList!.SetCurrentItemIndex(9);
        r.Rig.Ui.OnFinishLevel.Invoke(r.Rig.Ui);
        r.T.StepSeconds(0.3f);
        Assert.Equal(9, guns.GetCurrentItemIndex());
        Time.TimeScale = 0f;

        r.T.StepSeconds(1f);
        var button = SceneObject.Find("UiManager/StartPanel/Items/RandomGunButton")!.GetComponent<RandomGunButton>()!;
        r.Tap(button);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        r.T.StepSeconds(1.2f);

        Assert.Equal(3, rewarder.LastCandidates.Count);
        Assert.All(rewarder.LastCandidates, c => Assert.Contains(c, new[] { 7, 8, 10, 11, 12, 13 }));
        Assert.Equal(4, rewarder.LastRoulette.Count);
        Assert.Equal(3, rewarder.LastRoulette.Distinct().Count());
        Assert.Equal(rewarder.LastCandidates.OrderBy(c => c), rewarder.LastRoulette.Distinct().OrderBy(c => c));
        Assert.Contains(rewarder.chosenGunIndex, rewarder.LastCandidates);
        Assert.Equal(9, rewarder.previousGunIndex);
        Assert.Equal("Random Gun!", rewarder.animator!.TheRewardScreen!.Title!.Text);

        // The roulette models come and go one by one; the chosen gun is selected only after its turn on screen.
        Assert.Equal(9, guns.GetCurrentItemIndex());
        r.T.StepUntil(() => guns.GetCurrentItemIndex() == rewarder.chosenGunIndex, 60 * 20);
        Assert.All(rewarder.displayingGuns, m => Assert.False(m.Alive()));
        Assert.False(guns.IsItemBought(rewarder.chosenGunIndex));
        r.T.StepSeconds(1f);
        Assert.False(rewarder.selectedGun.Alive());
        Assert.False(rewarder.animator.TheRewardScreen.Panel!.SceneObject.ActiveSelf);
        Assert.False(rewarder.animator.projector!.ActiveSelf);

        // The button waits for a second of game time, which does not pass on the paused start screen.
        Assert.True(button.SceneObject.ActiveSelf);
        r.Rig.Play();

        // Losing the level brings the old gun back a tenth of a second later.
        r.Rig.Game.LoseGame();
        r.T.StepSeconds(0.05f);
        Assert.Equal(rewarder.chosenGunIndex, guns.GetCurrentItemIndex());
        r.T.StepSeconds(0.1f);
        Assert.Equal(9, guns.GetCurrentItemIndex());
    }
}
