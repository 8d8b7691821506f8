/*
 * Wins a level with a chosen number of saved keys and follows the chest panel that comes before
 * the level end. WithKeys builds the rig, Win plays to the finish, and the tests then tap buttons
 * or call ClickChest and compare keys, coins and panel state. Taps need WaitForCoins after a
 * chest, because flying coins block the screen. The last class lets the autoplay bot go through
 * the same panel and reads the outcome from its report.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Tests.Rewards;
using Tetherfall.Tests.Support;
using UI.ChestManaging;
using Xunit;

namespace Tetherfall.Tests.Chests;

/// <summary>The chest panel over a won level: keys open chests, a video buys more, the level end waits for it.</summary>
public sealed class ChestPanelTests
{
    /// <summary>
    /// The simulated rewarded ad lasts one second, which keeps the wait for it within the 200 steps
    /// allowed below.
    /// </summary>
    private static RewardRig WithKeys(int keys) => new(ints: new Dictionary<string, int> { ["chest_keys"] = keys, [UiManager.CoinsKey] = 1000 },
        setUpAds: ads => ads.Simulation.RewardedSeconds = 1f);

    private static void Win(RewardRig r)
    {
        r.T.StepSeconds(1f);
        r.Rig.Play();
        foreach (var enemy in SceneObject.FindAll<Enemy>())
        {
            enemy.StartDying();
        }

        // Killing the enemies does not finish the level at once, so the rig steps until the
        // interface reports the end, for at most 1,800 steps.
        r.T.StepUntil(() => r.Rig.Ui.FinishGame, 1800);
        r.T.StepSeconds(0.5f);
    }

    // While coins fly to the counter the screen takes no taps; a player waits for them to land.
    private static void WaitForCoins(RewardRig r)
    {
        var block = SceneObject.Find("UiManager/CoinBlock")!.GetComponent<Tetherfall.Platform.Interface.Image>()!;
        // The two steps give the block time to switch on; without them the wait could end before
        // the coins have started.
        r.T.Step(2);
        r.T.StepUntil(() => !block.Enabled, 600);
    }

    /// <summary>
    /// The default of -1 tells a missing entry from a saved count of 0.
    /// </summary>
    private static int Keys(RewardRig r) => r.T.Engine.Preferences.GetInt("chest_keys", -1);

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void ThePanelOpensOnlyWithTheRequiredKeysAndTheLevelEndWaitsForIt(int keys, bool opens)
    {
        using var r = WithKeys(keys);
        Win(r);
        var panel = SceneObject.FindAll<ChestPanel>().SingleOrDefault();
        Assert.Equal(opens, panel is not null);
        // Exactly one of the two is up at this point: the level end panel is active only if the
        // chest panel did not open.
        Assert.Equal(!opens, r.Panel.SceneObject.ActiveSelf);
        if (panel is null)
        {
            return;
        }

        // Leaving at once from the chests page: the panel goes and the level end follows.
        r.Tap(panel.m_StartButton!);
        r.T.StepSeconds(0.4f);
        Assert.Equal(ChestPanel.PanelState.ChooseChest, panel.State);
        Assert.False(panel.m_NoThanksButton!.SceneObject.ActiveSelf);
        // ClickChest calls the panel directly and not through a screen tap, so no wait for coins
        // is needed between the three.
        panel.ClickChest(0);
        panel.ClickChest(1);
        panel.ClickChest(2);
        // Longer than the two seconds after which the way out appears.
        r.T.StepSeconds(2.2f);
        r.Tap(panel.m_NoThanksButton);
        r.T.StepSeconds(1f);
        Assert.False(panel.Alive());
        Assert.True(r.Panel.SceneObject.ActiveSelf);
        Assert.Empty(r.T.Log.Errors);
    }

    [Fact]
    public void EachKeyOpensOneChestWithItsRewardAndAVideoBuysThreeMore()
    {
        using var r = WithKeys(3);
        Win(r);
        var panel = SceneObject.FindAll<ChestPanel>().Single();
        Assert.Equal("+3", panel.m_FreeKeysText!.Text);

        // Chests do not open from the start page.
        panel.ClickChest(0);
        // The count is still 3, so a click on the start page spends no key.
        Assert.Equal(3, Keys(r));
        r.Tap(panel.m_StartButton!);
        r.T.StepSeconds(0.4f);

        var coins = CoinBalance.Get();
        for (var i = 0; i < 3; i++)
        {
            // Opens chests 0, 2 and 4, leaving 1, 3 and 5 for the keys from the video. The keys
            // left go 2, 1, 0.
            r.Tap(panel.m_Chests[i * 2]);
            Assert.Equal(2 - i, Keys(r));
            // There is no wait after the last chest: it brings up the video offer, and the timing
            // checks below count from that moment.
            if (i < 2)
            {
                WaitForCoins(r);
            }
        }

        var opened = panel.m_Chests.Where(c => c.IsUnlocked).ToArray();
        Assert.Equal(3, opened.Length);
        // The last chest's coins must be in the balance although the test has not waited for them
        // to land. Sword parts are in the sum too, so it holds only if their value is 0.
        Assert.Equal(coins + opened.Sum(c => c.Reward!.m_Value), CoinBalance.Get());
        Assert.All(opened, c =>
        {
            Assert.False(c.m_ChestIcon!.SceneObject.ActiveSelf);
            Assert.True(c.m_RewardIcon!.SceneObject.ActiveSelf);
            Assert.Equal(c.Reward!.m_IconInfo!.IconFile, c.m_RewardIcon.SpriteFile);

            // Coins show their amount; a sword part only its picture.
            Assert.Equal(c.Reward.m_HasValue, c.m_RewardValue!.SceneObject.ActiveSelf);
            if (c.Reward.m_HasValue)
            {
                Assert.Equal(Zandel.Framework.NumberFormat.FormatHuge(c.Reward.m_Value), c.m_RewardValue.Text);
            }
        });

        // An open chest, with no keys left, only clicks: nothing is granted twice.
        var balance = CoinBalance.Get();
        panel.ClickChest(0);
        Assert.Equal(balance, CoinBalance.Get());
        Assert.Equal(3, panel.m_UnlockedChests);

        // Out of keys: the video offer, and its way out two seconds after it came.
        Assert.Equal(ChestPanel.PanelState.WatchVideo, panel.State);
        Assert.True(panel.m_WatchVideoButton!.SceneObject.ActiveSelf);
        r.T.StepSeconds(1.7f);
        // Checked at 1.7 and again at 2.1 seconds, which brackets the two second delay.
        Assert.False(panel.m_NoThanksButton!.SceneObject.ActiveSelf);
        r.T.StepSeconds(0.4f);
        Assert.True(panel.m_NoThanksButton.SceneObject.ActiveSelf);

        // Coins from the third chest may still be in the air, and the tap on the video button
        // would be lost.
        WaitForCoins(r);
        r.Tap(panel.m_WatchVideoButton);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        Assert.Equal(AdKind.Rewarded, r.Rig.Ads.Showing!.Kind);
        r.T.StepUntil(() => r.Rig.Ads.Showing is null, 200);
        r.T.Step(2);
        // The finished video gives three keys and returns the panel to choosing, which hides the
        // way out again.
        Assert.Equal(3, Keys(r));
        Assert.Equal(ChestPanel.PanelState.ChooseChest, panel.State);
        Assert.False(panel.m_NoThanksButton.SceneObject.ActiveSelf);

        for (var i = 0; i < 3; i++)
        {
            // Opens chests 1, 3 and 5, the ones still locked.
            r.Tap(panel.m_Chests[(i * 2) + 1]);
            if (i < 2)
            {
                WaitForCoins(r);
            }
        }

        Assert.Equal(6, panel.m_UnlockedChests);
        Assert.Equal(0, Keys(r));

        // The way out is scheduled anew for the second offer.
        r.T.StepSeconds(1.7f);
        Assert.False(panel.m_NoThanksButton.SceneObject.ActiveSelf);
        r.T.StepSeconds(0.4f);
        Assert.True(panel.m_NoThanksButton.SceneObject.ActiveSelf);
        Assert.Empty(r.T.Log.Errors);
    }
}

/// <summary>The autoplay bot at the chest panel.</summary>
public sealed class ChestPanelAutoplayTests
{
    /// <summary>
    /// Three saved keys open three chests. Nine chests need six more keys, which is two videos at
    /// three keys each.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 9)]
    public void TheBotOpensChestsWithItsKeysAndTakesTheKeyVideoOnlyWhenToldTo(bool takeVideos, int chests)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt("chest_keys", 3);
        var bot = new Tetherfall.App.Autoplay.AutoplayBot(t.Engine, 1, 1, seed: 11, takeVideos: takeVideos);
        Tetherfall.Platform.Hosts.HeadlessHost.Run(t.Engine, 60 * 60 * 3, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        var level = Assert.Single(bot.Report.Levels);
        Assert.True(level.Won);
        Assert.Equal(chests, level.ChestsOpened.Count);
        // A coin reward must have a positive value, while a sword part is known by its name prefix
        // and must have a value of 0.
        Assert.All(level.ChestsOpened, c => Assert.True(c.Reward == "Coin" ? c.Value > 0 : c.Reward.StartsWith("Sword_", StringComparison.Ordinal) && c.Value == 0, c.Reward));
        Assert.Equal(0, t.Engine.Preferences.GetInt("chest_keys"));
        // A lower bound only, because winning the level brings coins of its own on top of those
        // from the chests.
        Assert.True(level.CoinsAfter >= level.CoinsBefore + level.ChestsOpened.Sum(c => c.Value));
        Assert.Empty(level.Errors);
    }
}
