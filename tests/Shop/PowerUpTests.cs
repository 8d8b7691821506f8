/*
 * Builds three power-up buttons on one loaded PlayerLevel record, hands them to a PowerUpUpdater,
 * and checks price, coin purchase, video upgrade and top level. A test first writes the level and
 * the coin balance, then steps the engine so the buttons can take them in, then clicks and
 * compares the record, the balance and the visible panel. The buttons share that record and the
 * balance, so a purchase on one can change what another offers.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using UI;
using UI.PoweringUp;
using Xunit;

namespace Tetherfall.Tests.Shop;

/// <summary>Three power-up buttons over the game's own upgrade levels, on a headless engine.</summary>
public sealed class PowerUpTests : IDisposable
{
    private readonly TestEngine t = new(RepoPaths.Content);
    private readonly PlayerLevel levels;
    /// <summary>
    /// Tests pick buttons by position: 0 is ReloadTime, 1 is Power, 2 is Damage, as the constructor
    /// lists them.
    /// </summary>
    private readonly PowerUpButton[] buttons;

    public PowerUpTests()
    {
        levels = t.Engine.Content.LoadRecord<PlayerLevel>("records/economy/PlayerLevel.record.json");
        buttons = new[] { PlayerLevel.PowerType.ReloadTime, PlayerLevel.PowerType.Power, PlayerLevel.PowerType.Damage }.Select(Make).ToArray();
        var updater = SceneObject.CreateWithRect("Updater");
        // Inactive until the array is assigned, so the updater first becomes active with its
        // buttons in place.
        updater.SetActive(false);
        updater.AddComponent<PowerUpUpdater>().PowerUpButtons = buttons;
        updater.SetActive(true);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Reads levels, so the constructor must load the record before it calls this.
    /// </summary>
    private PowerUpButton Make(PlayerLevel.PowerType power)
    {
        var obj = SceneObject.CreateWithRect(power.ToString());
        var b = obj.AddComponent<PowerUpButton>();
        b.PlayerLevel = levels;
        b.Power = power;
        b.Button = obj.AddComponent<ButtonAnimation>();
        b.Button.button = obj.AddComponent<Button>();
        b.CostPanel = SceneObject.CreateWithRect("Cost", obj.Transform).RectTransform;
        b.FreePanel = SceneObject.CreateWithRect("Free", obj.Transform).RectTransform;
        b.MaxLevelPanel = SceneObject.CreateWithRect("Max", obj.Transform).RectTransform;
        b.LevelText = SceneObject.CreateWithRect("Level", obj.Transform).AddComponent<TextLabel>();
        b.CostText = SceneObject.CreateWithRect("Price", obj.Transform).AddComponent<TextLabel>();
        // The component was added before its fields were filled. Switching it off and on makes it
        // go through enabling again with everything wired.
        b.Enabled = false;
        b.Enabled = true;
        return b;
    }

    /// <summary>
    /// Names the first active panel in the order cost, free, max, so a second active panel would go
    /// unnoticed.
    /// </summary>
    private static string Face(PowerUpButton b)
        => b.CostPanel!.SceneObject.ActiveSelf ? "cost" : b.FreePanel!.SceneObject.ActiveSelf ? "free" : b.MaxLevelPanel!.SceneObject.ActiveSelf ? "max" : "none";

    private void SetLevel(PlayerLevel.PowerType power, int level)
    {
        var resource = power switch
        {
            PlayerLevel.PowerType.ReloadTime => levels.ReloadTimeLevel,
            PlayerLevel.PowerType.Power => levels.PowerLevel,
            _ => levels.DamageLevel,
        };
        resource!.SetValue(level);
    }

    /// <summary>
    /// Level 1 costs the base price and each further level adds the step: level 50 gives 150 + 49 *
    /// 50 = 2600.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 200)]
    [InlineData(10, 600)]
    [InlineData(50, 2600)]
    public void ThePriceRisesByFiftyALevelFromOneHundredFifty(int level, int price)
        => Assert.Equal(price, PowerUpButton.Cost(level, 150, 50));

    [Fact]
    public void ABuyWithExactlyThePriceSpendsItAllAndTheButtonShowsTheNextLevelAFifthOfASecondLater()
    {
        SetLevel(PlayerLevel.PowerType.Power, 2);
        CoinBalance.Set(200);
        t.Step();
        var power = buttons[1];
        Assert.Equal(("cost", "LVL.2", "200"), (Face(power), power.LevelText!.Text, power.CostText!.Text));

        power.Button!.Button!.Click();
        // Coins and level change within the click, and the emptied balance turns the reload button
        // to its free panel. The clicked button keeps its old text until the delay is over.
        Assert.Equal(0, CoinBalance.Get());
        Assert.Equal(3, levels.GetLevel(PlayerLevel.PowerType.Power));
        Assert.Equal("free", Face(buttons[0]));
        Assert.Equal("LVL.2", power.LevelText.Text);

        t.StepSeconds(0.25f);
        Assert.Equal(("free", "LVL.3"), (Face(power), power.LevelText.Text));
        Assert.True(power.Button.Button.Interactable);
    }

    [Fact]
    public void AShortBalanceOffersTheStepForAVideoAndAVideoUpgradeDisablesTheButtonASecondLater()
    {
        SetLevel(PlayerLevel.PowerType.Damage, 2);
        // One coin short of the 200 that level 2 costs.
        CoinBalance.Set(199);
        t.Step();
        var damage = buttons[2];
        Assert.Equal("free", Face(damage));

        damage.Button!.Button!.Click();
        Assert.Equal(2, levels.GetLevel(PlayerLevel.PowerType.Damage));
        Assert.Equal(199, CoinBalance.Get());

        // Stands for a finished video by calling the reward handler directly; the click alone
        // changed neither level nor coins.
        damage.OnVideoRewarded();
        Assert.Equal(3, levels.GetLevel(PlayerLevel.PowerType.Damage));
        t.StepSeconds(0.5f);
        Assert.True(damage.Button.Button.Interactable);
        t.StepSeconds(0.6f);
        Assert.False(damage.Button.Button.Interactable);
    }

    [Fact]
    public void AtTheTopLevelOnlyTheMaximumFaceShowsAndAClickChangesNothing()
    {
        SetLevel(PlayerLevel.PowerType.ReloadTime, levels.ReloadMaxLevel);
        CoinBalance.Set(100_000);
        t.Step();
        var reload = buttons[0];
        reload.UpdateUI();
        Assert.Equal("max", Face(reload));
        reload.Button!.Button!.Click();
        // Outlasts the fifth of a second a purchase takes to show, so a late change would be
        // caught too.
        t.StepSeconds(0.3f);
        Assert.Equal(100_000, CoinBalance.Get());
        Assert.Equal(levels.ReloadMaxLevel, levels.GetLevel(PlayerLevel.PowerType.ReloadTime));
    }
}
