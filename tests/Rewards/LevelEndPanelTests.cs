using Data;
using Rewarding;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Storage;
using Xunit;

namespace Tetherfall.Tests.Rewards;

/// <summary>The panel after a won level on the real rig: its title, the gun bar, the gun offer and the "New Gun!" screen.</summary>
public class LevelEndPanelTests
{
    [Theory]
    [InlineData(1, 0, 25, false)]
    [InlineData(4, 75, 100, true)]
    public void TheBarFillsByTheLevelsShareAndAFullBarOffersTheGun(int level, int from, int to, bool offered)
    {
        using var r = new RewardRig(level);
        r.WinLevel();
        var panel = r.Panel;
        Assert.Equal($"LEVEL {level} COMPLETED!", panel.m_Title!.Text);
        Assert.False(panel.m_ClaimPanel!.SceneObject.ActiveSelf);

        // Half-way through the second of filling the bar is between its two ends.
        r.T.StepSeconds(0.4f);
        var bar = panel.m_ProgressBar!;
        Assert.InRange(bar.Value * 100f, from + 0.1f, to - 0.1f);
        r.T.StepSeconds(1f);
        Assert.Equal(to / 100f, bar.Value, 3);
        Assert.Equal($"{to}%", panel.m_ProgressPercent!.Text);
        Assert.Equal(!offered, panel.m_CoinButtonsPanel!.SceneObject.ActiveSelf);
        Assert.Equal(offered, panel.m_ClaimPanel.SceneObject.ActiveSelf);

        // The reward icon shows the first gun of the reward list everywhere; earned, it is no longer greyed.
        var first = panel.m_GunRewardList!.Guns[0];
        var icon = panel.m_GunIcons!.GetIcon(panel.m_GunList!.GetItemIndex(first)).Icon;
        Assert.All(panel.m_RewardIcons, i => Assert.Same(icon, i.Sprite));
        Assert.Equal(offered, panel.m_RewardMainIcon!.Color == Color.White);
        if (offered)
        {
            Assert.False(panel.m_NoButton!.SceneObject.ActiveSelf);
            r.T.StepSeconds(2.7f);
            Assert.True(panel.m_NoButton.SceneObject.ActiveSelf);
            r.Tap(panel.m_NoButton);
            r.T.StepSeconds(0.4f);
            Assert.False(panel.m_ClaimPanel.SceneObject.ActiveSelf);
            Assert.True(panel.m_CoinButtonsPanel.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheBarAndTheRewardFollowTheLevelNumber()
    {
        using var r = new RewardRig();
        var panel = r.Panel;
        var guns = panel.m_GunRewardList!.Guns;
        Assert.Equal(4, panel.LevelCountToFill);
        foreach (var (level, from, to, entry) in new[] { (1, 0, 25, 0), (4, 75, 100, 0), (5, 0, 25, 1), (8, 75, 100, 1), (9, 0, 25, 2) })
        {
            Assert.Equal((from, to), panel.ProgressFor(level));
            Assert.Same(guns[entry], panel.RewardFor(level));
        }

        // The last entry of a list is never handed out: with three guns, level 9 and later keep offering the second.
        panel.m_GunRewardList = new GunRewardList { m_Guns = guns.Take(3).ToArray() };
        Assert.Same(guns[1], panel.RewardFor(9));
        Assert.Same(guns[1], panel.RewardFor(40));

        // 30 % a level still takes four levels; the fourth is capped at 100.
        panel.m_EachLevelProgress = 30;
        Assert.Equal(4, panel.LevelCountToFill);
        Assert.Equal((90, 100), panel.ProgressFor(4));
        Assert.Equal((0, 30), panel.ProgressFor(5));
    }

    [Fact]
    public void AGunClaimedByVideoIsAddedSelectedSavedAndShownUntilATapLoadsTheNextLevel()
    {
        using var r = new RewardRig(4, setUpAds: ads => ads.Simulation.RewardedSeconds = 1f);
        r.WinLevel();
        var panel = r.Panel;
        r.T.StepUntil(() => panel.m_ClaimPanel!.SceneObject.ActiveSelf, 200);
        r.T.StepSeconds(0.6f);
        var guns = panel.m_GunList!;
        var reward = panel.m_GunRewardList!.Guns[0];
        var index = guns.GetItemIndex(reward);
        Assert.False(guns.IsItemBought(index));

        r.Tap(panel.m_ClaimButton!);
        r.T.StepUntil(() => r.Rig.Ads.Showing is not null, 60);
        Assert.Equal(AdKind.Rewarded, r.Rig.Ads.Showing!.Kind);
        Assert.False(guns.IsItemBought(index));
        r.T.StepSeconds(1.2f);
        Assert.True(guns.IsItemBought(index));
        Assert.Equal(index, guns.GetCurrentItemIndex());
        Assert.Contains($"\"m_CurrentItemIndex\":{index}", Preferences.GetString("gun_list", "").Replace(" ", ""));

        var screen = panel.m_GunRewarder!;
        Assert.True(screen.HasReward());
        var stand = SceneObject.Find("RewardStand")!.GetComponent<RewardAnimator>()!;
        Assert.True(stand.projector!.ActiveSelf);
        Assert.Equal("New Gun!", stand.TheRewardScreen!.Title!.Text);
        var model = screen.rewardedGun!;
        Assert.Same(stand.rewardPlace, model.Parent);

        // It turns about the vertical at 30 degrees a second, and stays until tapped.
        r.T.StepSeconds(3f);
        var before = model.LocalRotation;
        r.T.StepSeconds(1f);
        var turned = Euler.Angle(before, model.LocalRotation);
        Assert.InRange(turned, 28f, 32f);
        r.T.StepSeconds(3f);
        Assert.Equal("Level4", r.Rig.ActiveScene);
        r.Tap(stand.TheRewardScreen.TapArea!);
        r.T.StepUntil(() => r.Rig.ActiveScene == "Level1", 300);
    }
}
