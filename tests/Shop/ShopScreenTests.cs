/*
 * Loads the first scene, opens the shop and walks through three tabs, checking that the tab
 * selection and the current page move together. Each press is followed by 0.7 s of stepping, so
 * the assertions see the page at rest at local zero and not on its way there.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using UI.Shop;
using Xunit;
using Zandel.Framework.UI.Pages;
using Zandel.Framework.UI.Tabs;

namespace Tetherfall.Tests.Shop;

/// <summary>The shop screen of the real first level, opened from its start screen's button.</summary>
public sealed class ShopScreenTests : IDisposable
{
    private readonly TestEngine t = new(RepoPaths.Content);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Finds the object by name alone and clicks its Button component directly, without going
    /// through pointer input. A missing object or component ends the test with a null reference.
    /// </summary>
    private void Press(string name) => SceneObject.Find(name)!.GetComponent<Button>()!.Click();

    [Fact]
    public void TheShopButtonOpensTheGunGridAndTheTabsSwitchPages()
    {
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.StepSeconds(1f);
        Press("ShopButton");
        t.StepSeconds(0.7f);
        var ui = UiManager.instance!;
        Assert.True(ui.ShopOpen);
        var tabs = SceneObject.FindFirst<TabButtonManager>()!;
        var pages = SceneObject.Find("Pages")!.GetComponent<PageManager>()!;
        Assert.Equal("GunsTab", tabs.SelectedTab!.Name);
        Assert.Equal("Guns", pages.CurrentPage!.Name);
        Assert.True(pages.CurrentPage.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        Assert.Equal(System.Numerics.Vector3.Zero, pages.CurrentPage.Transform.LocalPosition);

        Press("RopesTab");
        t.StepSeconds(0.7f);
        Assert.Equal("Ropes", pages.CurrentPage!.Name);
        // The first tab's page must be switched off once another is current, not just moved out of
        // view.
        Assert.False(tabs.Tabs[0]!.Page!.GetPage()!.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, pages.CurrentPage.Transform.LocalPosition);

        Press("UpperTab");
        t.StepSeconds(0.7f);
        Assert.Equal("Upper", pages.CurrentPage!.Name);
        Assert.Equal("UpperTab", tabs.SelectedTab!.Name);

        ui.OnBack();
        Assert.False(ui.ShopOpen);
        Assert.True(ui.startPanel!.SceneObject.ActiveSelf);
        Assert.Empty(t.Log.Errors);
    }
}
