/*
 * Runs the shop visit as a small state machine that AfterFrame advances by one step whenever no
 * tap is held and the pause is over. ShopStep comes before the onward buttons there, so returning
 * true keeps the bot from pressing play, and false lets it go on. Each step taps through TapNamed
 * or TapButton, which press the input and set the next pause. The visit is built up across the
 * steps and joins the level's report only once the back button is tapped.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using UI.PoweringUp;

namespace Tetherfall.App.Autoplay;

/// <summary>With --shop, the bot visits the shop on each level's start screen, once a level, as a player would.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Shop before each level: the cheapest upgrade it can afford, else a random gun; then back.</summary>
    public bool Shops { get; init; }

    /// <summary>
    /// 0 opens the shop, 1 waits for it, 2 buys an upgrade, 3 buys a gun, 5 names that gun, 4
    /// leaves and resets to 0.
    /// </summary>
    private int shopStep;
    /// <summary>
    /// Set only when a visit ends, so a retry of the same level does not shop again.
    /// </summary>
    private int shoppedLevel = -1;
    private AutoplayReport.ShopVisit? visit;
    private PlayerLevel? upgradeLevels;

    private bool ShopStep()
    {
        if (!Shops || current is null || shoppedLevel == currentLevel || UiManager.instance is not { } ui || !ui.Alive() || GameManager.instance is { isGameRunning: true })
        {
            return false;
        }

        switch (shopStep)
        {
            case 0:
                if (!TapNamed("ShopButton"))
                {
                    return false;
                }

                visit = new AutoplayReport.ShopVisit { CoinsBefore = CoinBalance.Get() };
                shopStep = 1;
                return true;
            case 1:
                if (!ui.ShopOpen)
                {
                    nextActionIn = 0.2f;
                    return true;
                }

                shopStep = TapNamed("UpgradesTab") ? 2 : 4;
                return true;
            case 2:
                // Kept from the upgrades tab so that the last step can report the levels after
                // leaving it.
                upgradeLevels ??= SceneObject.FindFirst<PowerUpButton>()?.PlayerLevel;
                var affordable = SceneObject.FindAll<PowerUpButton>()
                    .Where(b => b.IsActiveAndEnabled && b.State == PowerUpButton.UpgradeState.Cost && b.Price <= CoinBalance.Get())
                    .OrderBy(b => b.Price)
                    .FirstOrDefault();
                if (affordable is not null && TapButton(affordable.Button?.Button))
                {
                    // The level read here is the one before the purchase, hence the added one:
                    // from level 2 the entry says 3.
                    visit!.Purchases.Add($"{affordable.Power} to level {affordable.PlayerLevel!.GetLevel(affordable.Power) + 1} for {affordable.Price}");
                    shopStep = 4;
                    return true;
                }

                // Reached only when no upgrade was tapped: 149 coins lead straight to leaving, 150
                // to the guns tab if it can be tapped.
                shopStep = CoinBalance.Get() >= 150 && TapNamed("GunsTab") ? 3 : 4;
                return true;
            case 3:
                var before = CoinBalance.Get();
                if (TapNamed("UnlockButton"))
                {
                    // The tap has only been pressed at this point, so step 5 rewrites the entry
                    // after the pause.
                    shopStep = 5;
                    visit!.Purchases.Add($"random gun for {before - CoinBalance.Get()}");
                    return true;
                }

                shopStep = 4;
                return true;
            case 5:
                // The unlock selects the gun it drew; the report names it.
                if (visit!.Purchases.Count > 0 && SceneObject.FindFirst<UI.Shop.ShopManager>() is { gunList: { } list })
                {
                    // A gun is tried only if no upgrade was bought, so the whole difference is its
                    // price: 500 before and 350 now gives 150.
                    var spent = visit.CoinsBefore - CoinBalance.Get();
                    visit.Purchases[^1] = $"random gun {list.GetCurrentItemIndex()} (selected) for {spent}";
                }

                shopStep = 4;
                return true;
            default:
                // Until the button can be tapped the step stays at 4 and is tried again.
                if (!TapNamed("BackButton"))
                {
                    return false;
                }

                visit!.CoinsAfter = CoinBalance.Get();
                if (upgradeLevels is { } levels && levels.Alive())
                {
                    foreach (var power in Enum.GetValues<PlayerLevel.PowerType>())
                    {
                        visit.UpgradeLevels[power.ToString()] = levels.GetLevel(power);
                    }
                }

                current.Shop = visit;
                shoppedLevel = currentLevel;
                shopStep = 0;
                // The next visit must look up its own object, as this one may go with its scene.
                upgradeLevels = null;
                return true;
        }
    }

    private bool TapNamed(string name)
    {
        foreach (var b in SceneObject.FindAll<Button>())
        {
            // A button that has the name but cannot be tapped is passed over, and the search goes
            // on.
            if (b.SceneObject.Name == name && TapButton(b))
            {
                return true;
            }
        }

        return false;
    }

    private bool TapButton(Button? b)
    {
        if (b is null || !b.IsActiveAndEnabled || !b.Interactable || b.SceneObject.RectTransform is not { } rt)
        {
            return false;
        }

        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || !OnScreen(r.Center))
        {
            return false;
        }

        Tap(r.Center, 0.1f);
        // The pause starts running only after the 0.1 s hold, because AfterFrame returns early
        // while a tap is down.
        nextActionIn = Human(0.6f, 1.0f);
        return true;
    }
}
