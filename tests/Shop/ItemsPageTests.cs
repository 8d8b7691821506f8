/*
 * Checks the shop page where items are selected, bought at random for coins or earned by watching
 * videos. The constructor builds the page by hand with items 0 and 2 owned and activates it once
 * its references are set. Tests then click buttons or call the page's methods and follow the
 * result through the item list, the coin balance, the labels and the bank panel.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using UI;
using UI.LevelEnding;
using UI.Shop;
using Xunit;
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Shop;

/// <summary>A rope page of six items on a headless engine, with an unlock button, a bank and the labels.</summary>
public sealed class ItemsPageTests : IDisposable
{
    private readonly TestEngine t = new();
    private readonly RopeList list;
    private readonly ItemsPage page;
    private readonly BankMenu bank;
    private readonly Button unlock;

    public ItemsPageTests()
    {
        list = AssetRecord.Create<RopeList>();
        list.Name = "Ropes";
        // The key ties the list to its saved data: a second list with the same key can load the
        // selection that this one saved.
        list.Key = new Zandel.Framework.UniqueID("shop-ropes");
        list.items = Enumerable.Range(0, 6).Select(i => Material.Create(new Color(i / 10f, 0, 0, 1))).ToArray();
        // Item 0 is the current one, and items 0 and 2 are owned, which leaves 1, 3, 4 and 5 to be
        // unlocked.
        list.SetStorageData(new ItemsData(0, new BoughtItems(new[] { 0, 2 })));

        var root = SceneObject.CreateWithRect("Page");
        // The page is kept inactive while it is put together, so that it does not start with
        // missing references.
        root.SetActive(false);
        page = root.AddComponent<ItemsPage>();
        page.itemList = list;
        page.itemButtons = Enumerable.Range(0, 6).Select(i =>
        {
            var obj = SceneObject.CreateWithRect($"Item{i}", root.Transform);
            var item = obj.AddComponent<ItemButton>();
            item.itemList = list;
            item.itemIndex = i;
            item.buttonAnimation = obj.AddComponent<ButtonAnimation>();
            item.buttonAnimation.button = obj.AddComponent<Button>();
            item.itemImages = [obj.AddComponent<Image>()];
            return (ItemButton?)item;
        }).ToArray();
        var unlockObject = SceneObject.CreateWithRect("Unlock", root.Transform);
        page.unlockRandomButton = unlockObject.AddComponent<ButtonAnimation>();
        unlock = page.unlockRandomButton.button = unlockObject.AddComponent<Button>();
        page.notEnoughCoinText = SceneObject.CreateWithRect("Note", root.Transform).AddComponent<TextLabel>();
        page.RemainedVideos = SceneObject.CreateWithRect("Videos", root.Transform).AddComponent<TextLabel>();
        page.UnlockCostText = SceneObject.CreateWithRect("Cost", root.Transform).AddComponent<TextLabel>();
        var watched = AssetRecord.Create<IntResource>();
        watched.Key = new Zandel.Framework.UniqueID("shop-watched");
        page.WatchedVideos = watched;
        var bankObject = SceneObject.CreateWithRect("Bank");
        bank = bankObject.AddComponent<BankMenu>();
        bank.m_Panel = SceneObject.CreateWithRect("BankPanel", bankObject.Transform).RectTransform;
        // The panel starts closed, so finding it active later shows that the page opened it.
        bank.m_Panel!.SceneObject.SetActive(false);
        page.BankMenu = bank;
        // With its references in place the page can start and fill in its labels and item colours.
        root.SetActive(true);
    }

    public void Dispose() => t.Dispose();

    private Button ItemAt(int i) => page.itemButtons[i]!.Button!;

    [Fact]
    public void AnOwnedItemIsSelectedAndSavedALockedOneIsNot()
    {
        Assert.Equal(Color.White, page.itemButtons[2]!.itemImages[0]!.Color);
        // White marks an owned item and half grey a locked one.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), page.itemButtons[1]!.itemImages[0]!.Color);

        ItemAt(1).Click();
        Assert.Equal(0, list.GetCurrentItemIndex());
        ItemAt(2).Click();
        Assert.Equal(2, list.GetCurrentItemIndex());

        // A fresh record with the same key has no selection of its own, so reading 2 after Load
        // shows that the click was saved and not just kept in memory.
        var reloaded = AssetRecord.Create<RopeList>();
        reloaded.Key = list.Key;
        reloaded.items = list.items;
        reloaded.Load();
        Assert.Equal(2, reloaded.GetCurrentItemIndex());
    }

    /// <summary>
    /// The price is 150. One coin short at 149 leaves the balance alone and opens the bank with the
    /// note, exactly 150 is enough, and 400 leaves 250.
    /// </summary>
    [Theory]
    [InlineData(149, 149, false)]
    [InlineData(150, 0, true)]
    [InlineData(400, 250, true)]
    public void TheRandomUnlockChargesThePriceOnceOrOpensTheBankWhenShort(int coins, int after, bool unlocked)
    {
        CoinBalance.Set(coins);
        unlock.Click();
        Assert.Equal(after, CoinBalance.Get());
        Assert.Equal(unlocked ? 3 : 2, list.BoughtItemIndices.Count);
        Assert.Equal(!unlocked, bank.m_Panel!.SceneObject.ActiveSelf);
        Assert.Equal(!unlocked, page.notEnoughCoinText!.SceneObject.ActiveSelf);
        if (unlocked)
        {
            // A newly unlocked item is added at the end of the owned list and also becomes the
            // current one.
            Assert.Equal(list.BoughtItemIndices[^1], list.GetCurrentItemIndex());
        }
    }

    /// <summary>
    /// Four clicks match the four locked items, so a draw that repeated an owned item would leave a
    /// gap in the list. The indices are sorted because the order of the draws is random.
    /// </summary>
    [Fact]
    public void UnlocksDrawOnlyLockedItemsAndTheLastOneLeavesTheAllOwnedFlash()
    {
        CoinBalance.Set(10_000);
        for (var i = 0; i < 4; i++)
        {
            unlock.Click();
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.BoughtItemIndices.Order());
        Assert.Equal(10_000 - 4 * 150, CoinBalance.Get());
        Assert.False(unlock.SceneObject.ActiveSelf);

        // With everything owned the button (if pressed anyway) flashes the grid and keeps the coins.
        page.UnlockForCoins();
        Assert.Equal(10_000 - 4 * 150, CoinBalance.Get());
        // Half a second in, the flash is still tinting the item; by 1.1 s it is over and the
        // colour must be back to white.
        t.StepSeconds(0.5f);
        Assert.NotEqual(Color.White, page.itemButtons[0]!.itemImages[0]!.Color);
        t.StepSeconds(0.6f);
        Assert.Equal(Color.White, page.itemButtons[0]!.itemImages[0]!.Color);
    }

    /// <summary>
    /// The count goes from 0 to 2 without an unlock, and the third video gives an item and sets it
    /// back to 0.
    /// </summary>
    [Fact]
    public void TheThirdVideoUnlocksAnItemAndTheCountRestartsEvenWithNothingLeft()
    {
        Assert.Equal("0/3", page.RemainedVideos!.Text);
        Assert.Equal("150", page.UnlockCostText!.Text);
        page.OnVideoRewarded();
        page.OnVideoRewarded();
        Assert.Equal("2/3", page.RemainedVideos.Text);
        Assert.Equal(2, list.BoughtItemIndices.Count);
        page.OnVideoRewarded();
        Assert.Equal("0/3", page.RemainedVideos.Text);
        Assert.Equal(3, list.BoughtItemIndices.Count);

        foreach (var i in Enumerable.Range(0, 6))
        {
            // Takes ownership of whatever is still locked, whichever item the video unlocked, so
            // the next three rewards have nothing to give.
            list.AddItem(i);
        }

        for (var i = 0; i < 3; i++)
        {
            page.OnVideoRewarded();
        }

        Assert.Equal("0/3", page.RemainedVideos.Text);
        // The stored count is checked besides the label, so a label that was reset alone would not
        // pass.
        Assert.Equal(0, page.WatchedVideos!.GetValue());
    }
}
