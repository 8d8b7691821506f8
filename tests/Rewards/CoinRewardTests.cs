/*
 * Checks the coin claims at the end of a level and the coins that fly to the counter. The claim
 * tests win a level through RewardRig, tap a button and follow the saved coin total, the saved
 * count of plain claims and the ad being shown. The flight test calls UpdateCoinUI directly and
 * steps time around the landing moments worked out from the coins' own delays and durations.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Storage;
using UI;
using UI.LevelEnding;
using Xunit;

namespace Tetherfall.Tests.Rewards;

/// <summary>The coin buttons after a level without a gun offer, and the coins that fly to the counter.</summary>
public class CoinRewardTests
{
    private const string NoVideo = NextLevelButtonsController.NoVideoTimesKey;

    private static NextLevelButtonsController Buttons(RewardRig r) => r.Panel.m_CoinButtonsPanel!.SceneObject.GetComponent<NextLevelButtonsController>()!;

    [Fact]
    public void APlainClaimAddsFiftyCountsItAsksForAnInterstitialAndMovesOnThreeSecondsLater()
    {
        using var r = new RewardRig();
        Assert.False(Preferences.HasKey(NoVideo));
        r.WinToCoinButtons();
        var buttons = Buttons(r);
        Assert.Equal("+50", buttons.m_NormalCoinText!.Text);
        Assert.Equal("x3", buttons.m_RewardCoefficentText!.Text);
        // The default of -1 tells a stored 0 from a missing key, so this proves that showing the
        // buttons writes the count.
        Assert.Equal(0, Preferences.GetInt(NoVideo, -1));

        r.Tap(buttons.m_NormalCoinButton!);
        // The rig saved no coin total, so the game starts from 100, and the claim adds 50.
        Assert.Equal(150, Preferences.GetInt(UiManager.CoinsKey));
        Assert.Equal(1, Preferences.GetInt(NoVideo));
        Assert.Equal(AdKind.Interstitial, r.Rig.Ads.Showing?.Kind);
        r.T.StepSeconds(2.8f);
        Assert.Equal("Level1", r.Rig.ActiveScene);
        r.T.StepUntil(() => r.Rig.ActiveScene == "Level2", 240);
    }

    /// <summary>
    /// Whole threes of the count pick the step: 0 to 2 give 3, 3 to 5 give 5, 6 to 8 give 7, and 9
    /// or more give 10. The rows sit on the edges of the steps, and 40 shows that the growth stops.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 7)]
    [InlineData(8, 7)]
    [InlineData(9, 10)]
    [InlineData(40, 10)]
    public void TheMultiplierGrowsEveryThreePlainClaimsUpToTen(int noVideoTimes, int multiplier)
    {
        using var r = new RewardRig(ints: new Dictionary<string, int> { [NoVideo] = noVideoTimes });
        r.WinToCoinButtons();
        Assert.Equal(multiplier, Buttons(r).m_RewardCoefficient);
        Assert.Equal($"x{multiplier}", Buttons(r).m_RewardCoefficentText!.Text);
    }

    [Fact]
    public void AVideoClaimPaysTheMultipliedCoinsResetsTheCountAndBlocksEveryLaterClaim()
    {
        // A count of 3 means a multiplier of 5, so the video pays 50 * 5 = 250 and takes 500 to
        // 750.
        using var r = new RewardRig(ints: new Dictionary<string, int> { [NoVideo] = 3, [UiManager.CoinsKey] = 500 }, setUpAds: ads => ads.Simulation.RewardedSeconds = 1f);
        r.WinToCoinButtons();
        var buttons = Buttons(r);
        r.Tap(buttons.m_ExtraCoinButton!);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        Assert.Equal(AdKind.Rewarded, r.Rig.Ads.Showing!.Kind);
        // Nothing is paid while the video is still running.
        Assert.Equal(500, Preferences.GetInt(UiManager.CoinsKey));
        r.T.StepSeconds(1.2f);
        Assert.Null(r.Rig.Ads.Showing);
        Assert.Equal(750, Preferences.GetInt(UiManager.CoinsKey));
        Assert.Equal(0, Preferences.GetInt(NoVideo));
        Assert.True(buttons.m_IsButtonPressed);

        // Neither button pays again, and no interstitial follows a video claim.
        r.T.StepSeconds(0.6f);
        // Tap asserts that its target is on screen, so the claims are refused by the buttons' own
        // state and not because they are hidden.
        r.Tap(buttons.m_NormalCoinButton!);
        r.Tap(buttons.m_ExtraCoinButton!);
        r.T.StepSeconds(0.5f);
        Assert.Null(r.Rig.Ads.Showing);
        Assert.Equal(750, Preferences.GetInt(UiManager.CoinsKey));
        Assert.Equal(0, Preferences.GetInt(NoVideo));
        r.T.StepUntil(() => r.Rig.ActiveScene == "Level2", 240);
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndLeavesBothClaimsOpen()
    {
        // Without the automatic close the video stays open until the test closes it, which is
        // before any reward is earned.
        using var r = new RewardRig(setUpAds: ads => ads.Simulation.AutoClose = false);
        r.WinToCoinButtons();
        var buttons = Buttons(r);
        r.Tap(buttons.m_ExtraCoinButton!);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        r.Rig.Ads.Close();
        r.T.StepSeconds(0.5f);
        Assert.Equal(100, Preferences.GetInt(UiManager.CoinsKey));
        Assert.False(buttons.m_IsButtonPressed);
        r.Tap(buttons.m_NormalCoinButton!);
        Assert.Equal(150, Preferences.GetInt(UiManager.CoinsKey));
    }

    [Fact]
    public void FiftyCoinsFlyAsTenEvenlySpacedCoinsAndTheCounterCountsUpFromTheFirstArrival()
    {
        using var r = new RewardRig();
        r.T.StepSeconds(0.5f);
        r.Rig.Play();
        var collector = CoinCollector.Instance!;
        var block = SceneObject.Find("UiManager/CoinBlock")!.GetComponent<CoinCollectorBlock>()!;
        var reached = 0;
        collector.OnEndCollecting += () => reached++;
        var ui = r.Rig.Ui;

        ui.UpdateCoinUI(100, 150);
        // OfType drops children that have no FlyToMeter, for which GetComponent gives null.
        var coins = Enumerable.Range(0, collector.Transform.ChildCount).Select(i => collector.Transform.GetChild(i).SceneObject.GetComponent<FlyToMeter>()).OfType<FlyToMeter>().ToList();
        Assert.Equal(10, coins.Count);
        // Atan2 gives angles from -180 to 180. They are shifted into 0 to 360 and sorted, so the
        // check does not depend on the order in which the coins were made.
        var angles = coins.Select(c => MathF.Atan2(c.Transform.LocalPosition.Y, c.Transform.LocalPosition.X) * 180f / MathF.PI).Select(a => (a + 360f) % 360f).OrderBy(a => a).ToList();
        for (var k = 0; k < 10; k++)
        {
            // Ten coins share the circle, so neighbours are 360 / 10 = 36 degrees apart.
            Assert.Equal(36f * k, angles[k], 2);
        }

        var radii = coins.Select(c => new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y).Length()).ToList();
        Assert.All(radii, d => Assert.InRange(d, 0.1f * collector.m_DistanceRangeToCenter - 0.01f, collector.m_DistanceRangeToCenter + 0.01f));
        // The angles are even but the distances from the centre must vary.
        Assert.True(radii.Distinct().Count() > 1);
        Assert.True(block.block!.Enabled);

        // Nothing counts until the first coin lands; it lands after its own pause, the pop-in and the flight.
        var first = coins.Min(c => c.StartDelay) + coins[0].scaleDuration + coins[0].movementDuration;
        r.T.StepSeconds(first - 0.05f);
        Assert.Equal("100", ui.CoinUITxt!.Text);
        Assert.Equal(10, collector.Transform.ChildCount);
        // Now 0.1 s past the first landing: at least one coin has gone and at least one is still
        // flying.
        r.T.StepSeconds(0.15f);
        Assert.InRange(collector.Transform.ChildCount, 1, 9);
        r.T.StepSeconds(0.2f);
        Assert.NotEqual("100", ui.CoinUITxt.Text);
        Assert.Equal(0, reached);
        Assert.True(block.block.Enabled);

        var last = coins.Max(c => c.StartDelay) + coins[0].scaleDuration + coins[0].movementDuration;
        // The steps so far end 0.3 s after the first landing, so this stops 0.4 s after the last
        // one.
        r.T.StepSeconds(last - first + 0.1f);
        Assert.Equal(0, collector.Transform.ChildCount);
        // The event marks the end of the whole batch, not each coin's landing.
        Assert.Equal(1, reached);
        Assert.False(block.block.Enabled);
        r.T.StepSeconds(1f);
        Assert.Equal("150", ui.CoinUITxt.Text);

        // Seven coins make one flying coin, which flies while the game is paused too; three make none.
        Time.TimeScale = 0f;
        // One coin flies for each whole five: 50 / 5 = 10, 7 / 5 = 1 and 3 / 5 = 0.
        ui.UpdateCoinUI(150, 157);
        Assert.Equal(1, collector.Transform.ChildCount);
        r.T.StepSeconds(2f);
        Assert.Equal(0, collector.Transform.ChildCount);
        Assert.Equal(2, reached);
        Time.TimeScale = 1f;
        ui.UpdateCoinUI(157, 160);
        Assert.Equal(0, collector.Transform.ChildCount);
        Assert.False(block.block.Enabled);
        r.T.StepSeconds(1.2f);
        // With no coin to wait for, the counter still has to reach the new total.
        Assert.Equal("160", ui.CoinUITxt.Text);
    }
}
