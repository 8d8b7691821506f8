/*
 * Attaches a hand-made ShopManager to the first scene's UiManager, then checks the delayed opening
 * and the way back. The shop and the start panel must swap visibility in both directions.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using UI.Shop;
using Xunit;

namespace Tetherfall.Tests.Shop;

/// <summary>The start screen's shop entry on the real first level.</summary>
public sealed class ShopEntryTests : IDisposable
{
    private readonly TestEngine t = new(RepoPaths.Content);

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheShopOpensAfterAFifthOfASecondOfRealTimeOnThePausedStartScreenAndBackClosesIt()
    {
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.StepSeconds(1f);
        var ui = UiManager.instance!;
        var shopObject = SceneObject.CreateWithRect("Shop");
        // Kept inactive so that startPanel is set before the component can become active.
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<ShopManager>();
        shop.startPanel = ui.startPanel;
        ui.shopManager = shop;
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        ui.OnShopClick();
        // Still short of the 0.2 s delay; the next 0.1 s brings the total to 0.25 s. Game time
        // stands still at scale 0, so the delay cannot depend on it.
        t.StepSeconds(0.15f);
        Assert.False(ui.ShopOpen);
        Assert.True(ui.startPanel!.SceneObject.ActiveSelf);
        t.StepSeconds(0.1f);
        Assert.True(ui.ShopOpen);
        Assert.False(ui.startPanel.SceneObject.ActiveSelf);

        Assert.Equal(UiManager.BackResult.ClosedShop, ui.OnBack());
        Assert.False(ui.ShopOpen);
        Assert.True(ui.startPanel.SceneObject.ActiveSelf);
    }
}
