using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Tests.Flow;
using UI.PoweringUp;
using UI.Shop;
using Xunit;

namespace Tetherfall.Tests.Shop;

/// <summary>
/// The shop's and the start screen's video offers on the real first level, through the rewarded video the
/// game asks the ad network for (the stand-in network of headless runs, its videos a second long).
/// </summary>
public sealed class ShopVideoTests
{
    private const string GunsPage = "UiManager/ShopPanel/Column/Pages/Guns";

    private static LevelRig OpenShop(Action<AdMediation>? ads = null)
    {
        var rig = new LevelRig(setUpAds: a =>
        {
            a.Simulation.RewardedSeconds = 1f;
            ads?.Invoke(a);
        });
        rig.Tap("UiManager/StartPanel/Items/ShopButton");
        rig.T.StepSeconds(0.8f);
        Assert.True(rig.Ui.shopManager!.IsOpen);
        return rig;
    }

    /// <summary>Taps a button and lets the video it asks for (if any) play to its end.</summary>
    private static void TapAndWatch(LevelRig rig, string button)
    {
        rig.Tap(button);
        rig.T.StepSeconds(0.6f);
        rig.T.StepSeconds(rig.Ads.Simulation.RewardedSeconds + 0.5f);
        Assert.Null(rig.Ads.Showing);
    }

    private static string Count(LevelRig rig) => LevelRig.Get(GunsPage + "/VideoButton/Count").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void TheThirdWatchedVideoUnlocksAGunSelectsItAndPutsItOnTheStand()
    {
        using var rig = OpenShop();
        var guns = rig.Ui.shopManager!.gunList!;
        var coins = CoinBalance.Get();
        Assert.Equal(new[] { 0 }, guns.BoughtItemIndices);

        TapAndWatch(rig, GunsPage + "/VideoButton");
        TapAndWatch(rig, GunsPage + "/VideoButton");
        Assert.Equal("2/3", Count(rig));
        Assert.Single(guns.BoughtItemIndices);

        TapAndWatch(rig, GunsPage + "/VideoButton");
        Assert.Equal("0/3", Count(rig));
        Assert.Equal(2, guns.BoughtItemIndices.Count);
        var won = guns.BoughtItemIndices.Single(i => i != 0);
        Assert.Equal(won, guns.GetCurrentItemIndex());
        Assert.Equal(coins, CoinBalance.Get());
        Assert.StartsWith(guns.GetItem(won)!.Shop3DItem!.Name, rig.Ui.shopManager.CurrentModel!.Name, StringComparison.Ordinal);

        Assert.Empty(rig.T.Log.Errors);
    }

    [Fact]
    public void AVideoClosedEarlyOrNotReadyCountsNothing()
    {
        using var rig = OpenShop(a => a.Simulation.AutoClose = false);
        rig.Tap(GunsPage + "/VideoButton");
        rig.T.StepSeconds(0.5f);
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);

        // With every load failing no video becomes ready after this one: the next tap changes nothing.
        rig.Ads.Simulation.FailAllLoads = true;
        rig.Ads.Close();
        rig.T.StepSeconds(2f);
        Assert.Equal("0/3", Count(rig));
        rig.Tap(GunsPage + "/VideoButton");
        rig.T.StepSeconds(2f);
        Assert.Null(rig.Ads.Showing);
        Assert.Equal("0/3", Count(rig));
        Assert.Single(rig.Ui.shopManager!.gunList!.BoughtItemIndices);
    }

    [Fact]
    public void AShortBalanceUpgradesForAVideoWithSparksAndTheButtonTakesNoMoreClicks()
    {
        using var rig = OpenShop();
        rig.Tap("UiManager/ShopPanel/Column/Tabs/UpgradesTab");
        rig.T.StepSeconds(0.5f);
        var power = LevelRig.Get("UiManager/ShopPanel/Column/Pages/Upgrades/Power").GetComponent<PowerUpButton>()!;
        var levels = power.PlayerLevel!;
        var level = levels.GetLevel(PlayerLevel.PowerType.Power);
        var coins = CoinBalance.Get();
        Assert.True(coins < power.Price);
        Assert.Equal(PowerUpButton.UpgradeState.Free, power.State);

        // The video is asked for once the press animation has played.
        rig.Tap("UiManager/ShopPanel/Column/Pages/Upgrades/Power");
        rig.T.StepSeconds(0.4f);
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);
        rig.T.StepSeconds(rig.Ads.Simulation.RewardedSeconds + 0.1f);
        Assert.Equal(level + 1, levels.GetLevel(PlayerLevel.PowerType.Power));
        Assert.Equal(coins, CoinBalance.Get());

        // The sparks burst on the paused screen, and are put away on real time.
        var sparks = power.UpgradeEffect!;
        rig.T.StepSeconds(0.3f);
        Assert.True(sparks.SceneObject.ActiveInHierarchy);
        Assert.InRange(sparks.ParticleCount, 20, 80);
        Assert.Equal(0f, rig.T.Engine.Time.TimeScale);
        rig.T.StepSeconds(2f);
        Assert.False(sparks.SceneObject.ActiveSelf);
        Assert.False(power.Button!.Button!.Interactable);

        rig.Tap("UiManager/ShopPanel/Column/Pages/Upgrades/Power");
        rig.T.StepSeconds(2f);
        Assert.Null(rig.Ads.Showing);
        Assert.Equal(level + 1, levels.GetLevel(PlayerLevel.PowerType.Power));
    }
}

/// <summary>The start screen's explosion offer on the real first level.</summary>
public sealed class ExplosionPowerButtonTests
{
    private const string Blast = "UiManager/StartPanel/Items/ExplosionPowerButton";

    [Fact]
    public void AWatchedVideoArmsTheGunWithExplosionsForTheLevelAndTheOfferGoes()
    {
        using var rig = new LevelRig(setUpAds: a => a.Simulation.RewardedSeconds = 1f);
        var offer = LevelRig.Get(Blast);
        Assert.False(rig.Game.isPowerEnabled);

        // A tap before any video is ready does nothing; once one has loaded, the tap shows it.
        rig.Tap(Blast);
        Assert.Null(rig.Ads.Showing);
        rig.T.StepSeconds(1.5f);
        rig.Tap(Blast);
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);
        Assert.False(rig.Game.isPowerEnabled);
        rig.T.StepSeconds(1.6f);
        Assert.True(rig.Game.isPowerEnabled);
        Assert.Equal(GameManager.GunPowerMode.Explosion, rig.Game.PowerMode);
        Assert.False(offer.ActiveSelf);

        // The first shot of the level is an explosive rope.
        rig.Play();
        var gun = SceneObject.FindFirst<RopeGun>()!;
        rig.T.Engine.Input.Press(new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f));
        rig.T.Step(3);
        rig.T.Engine.Input.Release();
        rig.T.Step();
        Assert.Equal(Rope.PowerMode.Explosion, gun.chosenRopePower);
    }

    [Fact]
    public void PlayWithoutTheVideoHidesTheOfferAndArmsNothing()
    {
        using var rig = new LevelRig();
        var offer = LevelRig.Get(Blast);
        rig.Play();
        Assert.False(offer.ActiveSelf);
        Assert.False(rig.Game.isPowerEnabled);
    }
}
