/*
 * Checks that tab buttons and pages stay in step, and that select actions change visuals when
 * their tab is selected or deselected. Each test makes a PageRig and has MakeTabs wire one tab to
 * each page. The tests then step the engine, click or call the tab directly, and compare the
 * selected tab, the active pages and the label or image state.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Xunit;
using Zandel.Framework.UI.Pages;
using Zandel.Framework.UI.Tabs;

namespace Tetherfall.Tests.Pages;

public class TabTests
{
    /// <summary>
    /// Builds the tabs under an inactive holder and activates it only when every tab is wired and
    /// listed, so the manager does not come alive with a half-filled list. With a count of 0 it
    /// returns an active manager that has no tabs.
    /// </summary>
    private static (TabButtonManager Manager, List<PageTabButton> Tabs, List<Page> Pages) MakeTabs(PageRig rig, int count)
    {
        var pages = new List<Page>();
        var tabs = new List<PageTabButton>();
        var holder = SceneObject.CreateWithRect("Tabs");
        holder.SetActive(false);
        var manager = holder.AddComponent<TabButtonManager>();
        for (var i = 0; i < count; i++)
        {
            // Every later page names page 0 as its previous page; page 0 has none.
            var page = rig.MakePage($"Page{i}", i == 0 ? null : pages[0]);
            pages.Add(page);
            var tabObject = SceneObject.CreateWithRect($"Tab{i}", holder.Transform);
            var tab = tabObject.AddComponent<PageTabButton>();
            tab.Button = tabObject.AddComponent<Button>();
            tab.Page = page;
            tabs.Add(tab);
            manager.Tabs.Add(tab);
        }

        holder.SetActive(true);
        return (manager, tabs, pages);
    }

    [Fact]
    public void TheTabOfThePageSlidingInIsSelectedHoweverThePageWasOpened()
    {
        using var rig = new PageRig();
        var (manager, tabs, pages) = MakeTabs(rig, 3);
        var changes = new List<PageTabButton>();
        manager.OnChangePage += changes.Add;
        var scale = tabs[2].SceneObject.AddComponent<ScaleSelectAction>();
        scale.TabButton = tabs[2];
        // The action was added to an active tab before TabButton was set, so it is switched off
        // and on to run its enabling again with the tab known.
        scale.Enabled = false;
        scale.Enabled = true;

        // The first frame opens the first tab's page without any press.
        rig.Test.Step();
        Assert.Same(tabs[0], manager.SelectedTab);
        Assert.True(pages[0].SceneObject.ActiveSelf);
        Assert.False(pages[1].SceneObject.ActiveSelf);
        Assert.False(pages[2].SceneObject.ActiveSelf);

        tabs[2].Button!.Click();
        // No frame is stepped after the click, so selection, scale and page activity must all have
        // changed within the call.
        Assert.Same(tabs[2], manager.SelectedTab);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), tabs[2].Transform.LocalScale);
        Assert.Equal([false, false, true], pages.Select(p => p.SceneObject.ActiveSelf));

        // Back along the history, not a press, still moves the selection.
        rig.Manager.SwitchBackTracked(false);
        Assert.Same(tabs[0], manager.SelectedTab);
        Assert.Equal(Vector3.One, tabs[2].Transform.LocalScale);
        Assert.Equal([true, false, false], pages.Select(p => p.SceneObject.ActiveSelf));
        // The opening selection counts as a change too: first frame, press and going back give
        // tabs 0, 2, 0.
        Assert.Equal(new[] { tabs[0], tabs[2], tabs[0] }, changes);
    }

    [Fact]
    public void SelectActionsSwitchColoursSpritesAndTextsAndAnEmptyListDoesNothing()
    {
        using var rig = new PageRig();
        var (_, tabs, _) = MakeTabs(rig, 2);
        var tab = tabs[1];
        var label = SceneObject.CreateWithRect("Label", tab.Transform).AddComponent<TextLabel>();
        var image = SceneObject.CreateWithRect("Image", tab.Transform).AddComponent<Image>();
        var on = new Tetherfall.Platform.Imaging.Sprite(new Tetherfall.Platform.Imaging.Texture(8, 8));
        var colour = tab.SceneObject.AddComponent<ColorSwitchSelectAction>();
        var text = tab.SceneObject.AddComponent<TextSwitchSelectAction>();
        var sprite = tab.SceneObject.AddComponent<ImageSwitchSelectAction>();
        var empty = tab.SceneObject.AddComponent<TextSwitchSelectAction>();
        colour.SwitchInfos = [new ColorSwitchInfo { m_Graphic = label, m_SelectedColor = new Color(1, 0, 0, 1), m_DeselectedColor = new Color(0, 0, 1, 1) }];
        text.SwitchInfos = [new TextSwitchInfo { m_Text = label, m_SelectedText = "ON", m_DeselectedText = "off" }];
        sprite.SwitchInfos = [new ImageSwitchInfo { m_Image = image, m_SelectedSprite = on, m_DeselectedSprite = null }];
        // A null list must be tolerated both when the action is enabled and when the tab is
        // selected.
        empty.SwitchInfos = null;
        foreach (var action in new TabSelectAction[] { colour, text, sprite, empty })
        {
            action.TabButton = tab;
            action.Enabled = false;
            action.Enabled = true;
        }

        tab.Select();
        Assert.Equal(("ON", new Color(1, 0, 0, 1)), (label.Text, label.Color));
        Assert.Same(on, image.Sprite);
        tab.Deselect();
        Assert.Equal(("off", new Color(0, 0, 1, 1)), (label.Text, label.Color));
        Assert.Null(image.Sprite);

        // A disabled action must stop following its tab, so the label keeps the "off" left by the
        // last deselection although the tab is selected again.
        text.Enabled = false;
        tab.Select();
        Assert.Equal("off", label.Text);
    }

    [Fact]
    public void AManagerWithoutTabsDoesNothingOnItsFirstFrame()
    {
        using var rig = new PageRig();
        var (manager, _, _) = MakeTabs(rig, 0);
        rig.Test.Step();
        Assert.Null(manager.SelectedTab);
        Assert.Null(rig.Manager.CurrentPage);
    }
}
