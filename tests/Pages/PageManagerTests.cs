/*
 * Checks how a page manager moves between pages, keeps its history and lets a modal block it. Each
 * test builds a PageRig with one manager, makes pages that may name a previous page, and drives
 * them through the pages, the manager or a linked record. The current page and the history change
 * at once, while slides need the engine to step. Going back takes two routes: SwitchBackTracked
 * walks the recorded history, and a page's SwitchOut goes to the previous page it was made with.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Xunit;
using Zandel.Framework.UI.Pages;

namespace Tetherfall.Tests.Pages;

public class PageManagerTests
{
    [Fact]
    public void OnlyTheManagersKeySlidesAPage()
    {
        using var rig = new PageRig();
        var page = rig.MakePage("A");
        // An unusual position makes any slide or reset visible in the checks below.
        page.Transform.LocalPosition = new Vector3(5, 6, 0);
        var started = 0;
        page.OnSwitchInStart.AddListener(() => started++);

        // A fresh object is not the manager's key, so both calls must leave the page alone: no
        // event and no movement.
        page.SwitchInByManager(new object(), rig.Parent, true);
        page.SwitchOutByManager(new object());
        Assert.Equal(0, started);
        Assert.Equal(new Vector3(5, 6, 0), page.Transform.LocalPosition);

        // The ordinary route goes through the manager, which then parents the page and makes it
        // current.
        page.SwitchIn();
        Assert.Equal(1, started);
        Assert.Same(page, rig.Manager.CurrentPage);
        Assert.Same(rig.Parent, page.Transform.Parent);
    }

    [Fact]
    public void ASwitchSlidesTheNewPageInAndTheOldOneOutAndRaisesTheOutEndTwice()
    {
        using var rig = new PageRig();
        var a = rig.MakePage("A");
        var b = rig.MakePage("B");
        a.InstantSwitchIn();
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);

        var outEnds = 0;
        a.OnSwitchOutEnd.AddListener(() => outEnds++);
        b.SwitchIn();
        Assert.Same(b, rig.Manager.CurrentPage);
        // The new page is put one width to the right at once and slides to zero; the old one
        // leaves to -720.
        Assert.Equal(new Vector3(720, 0, 0), b.Transform.LocalPosition);
        // The first out end is raised during the switch call and the second when the slide is
        // over. Listeners on this event must therefore bear being called twice for one switch.
        Assert.Equal(1, outEnds);
        Assert.True(rig.Manager.IsSwitchAllowed);

        // Long enough for the slide to finish.
        rig.Test.StepSeconds(1.2f);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(new Vector3(-720, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(2, outEnds);
    }

    [Fact]
    public void AllSwitchingsRecordsEveryStepAndTrackedBackWalksItDown()
    {
        using var rig = new PageRig();
        var a = rig.MakePage("A");
        // The second argument is the page that SwitchOut returns to; it does not affect the
        // tracked history.
        var b = rig.MakePage("B", a);
        var c = rig.MakePage("C", b);
        a.SwitchIn();
        // With a single page recorded there is nothing to go back to, so the call changes nothing.
        rig.Manager.SwitchBackTracked(false);
        Assert.Same(a, rig.Manager.CurrentPage);

        b.SwitchIn();
        c.SwitchIn();
        // Switching to the page already shown is recorded too, so the first step back below goes
        // from c to c and only shortens the list.
        c.SwitchIn();
        Assert.Equal(new[] { a, b, c, c }, rig.Manager.TrackedPages);

        rig.Manager.SwitchBackTracked(false);
        Assert.Same(c, rig.Manager.CurrentPage);
        rig.Manager.SwitchBackTracked(false);
        Assert.Same(b, rig.Manager.CurrentPage);
        Assert.Equal(new[] { a, b }, rig.Manager.TrackedPages);

        // The direct back pushes the previous page on top of what is there.
        b.SwitchOut();
        Assert.Same(a, rig.Manager.CurrentPage);
        Assert.Equal(new[] { a, b, a }, rig.Manager.TrackedPages);
    }

    [Fact]
    public void IndirectSwitchingReplacesAShortTopAndADirectBackLeavesOnlyThePreviousPage()
    {
        using var rig = new PageRig(PageTrackingMode.IndirectPagesSwitching);
        var a = rig.MakePage("A");
        var b = rig.MakePage("B", a);
        var c = rig.MakePage("C", b);
        var d = rig.MakePage("D");
        a.SwitchIn();
        b.SwitchIn();
        // In this mode b takes a's place in the list instead of being stacked on it.
        Assert.Equal(new[] { b }, rig.Manager.TrackedPages);

        d.SwitchIn();
        c.SwitchIn();
        Assert.Equal(new[] { b, d, c }, rig.Manager.TrackedPages);

        // c goes straight to its previous page b, and the d recorded between them is dropped as
        // well, leaving b alone.
        c.SwitchOut();
        Assert.Same(b, rig.Manager.CurrentPage);
        Assert.Equal(new[] { b }, rig.Manager.TrackedPages);

        // B's "back" is A; a page with none (or a modal as its previous page) has no direct back.
        var e = rig.MakePage("E", rig.MakeModal("M"));
        // Neither e, whose previous page is a modal, nor d, which has none, can go back directly.
        // Both SwitchOut calls leave the page where it is, so d is still current at the end.
        e.SwitchIn();
        e.SwitchOut();
        d.SwitchIn();
        d.SwitchOut();
        Assert.Same(d, rig.Manager.CurrentPage);
    }

    [Fact]
    public void AShownModalBlocksEverySwitchUntilItIsHidden()
    {
        using var rig = new PageRig();
        var a = rig.MakePage("A", null);
        var b = rig.MakePage("B", a);
        var modal = rig.MakeModal("Dialog");
        var other = rig.MakeModal("Other");

        // No page is current yet, and a modal is not shown without one. The same call succeeds
        // below once b is open.
        modal.SwitchIn();
        Assert.Null(PageManager.ShownModal);

        a.SwitchIn();
        b.SwitchIn();
        modal.SwitchIn();
        // ShownModal is static, so it is shared by all managers rather than kept in this rig's.
        Assert.Same(modal, PageManager.ShownModal);
        Assert.Same(rig.ModalParent, modal.Transform.Parent);
        Assert.False(rig.Manager.IsSwitchAllowed);
        Assert.False(modal.IsSwitchAllowed);

        // Tries each way of leaving b: another page, the direct back, the tracked back and a
        // second modal. None may get past the modal.
        a.SwitchIn();
        b.SwitchOut();
        rig.Manager.SwitchBackTracked(false);
        other.SwitchIn();
        Assert.Same(b, rig.Manager.CurrentPage);
        Assert.Same(modal, PageManager.ShownModal);

        // other was never shown, so switching it out must not hide the modal that is.
        other.SwitchOut();
        Assert.Same(modal, PageManager.ShownModal);
        // SwitchOutCurrent acts on the modal first and leaves the page under it alone; only the
        // second call goes back from b to a.
        rig.Manager.SwitchOutCurrent();
        Assert.Null(PageManager.ShownModal);
        Assert.Same(b, rig.Manager.CurrentPage);

        rig.Manager.SwitchOutCurrent();
        Assert.Same(a, rig.Manager.CurrentPage);
    }

    [Fact]
    public void APageOfAnotherManagerIsIgnoredAndDisablingAManagerForgetsItsHistory()
    {
        using var rig = new PageRig();
        var otherManager = SceneObject.CreateWithRect("Other").AddComponent<PageManager>();
        // Keeps the second manager from opening a start page of its own.
        otherManager.SwitchOnStart = false;
        var a = rig.MakePage("A");
        var foreign = rig.MakePage("Foreign", manager: otherManager);
        a.SwitchIn();
        // foreign belongs to the other manager, so this one ignores the request.
        rig.Manager.SwitchPage(foreign, false);
        Assert.Same(a, rig.Manager.CurrentPage);

        // Disabling clears the current page and the history together, so neither can point to a
        // page the other has forgotten.
        rig.Manager.Enabled = false;
        Assert.Null(rig.Manager.CurrentPage);
        Assert.Empty(rig.Manager.TrackedPages);
    }

    [Fact]
    public void TheStartPageOpensOnTheFirstFrame()
    {
        using var rig = new PageRig();
        var a = rig.MakePage("A");
        rig.Manager.StartPage = a;
        // The flags have to be set before the first step, because that is when the start page
        // opens.
        rig.Manager.SwitchOnStart = true;
        rig.Manager.InstantStartPage = true;
        // Starts the page off its place, so reaching zero after one frame shows that it was placed
        // instantly and did not slide.
        a.Transform.LocalPosition = new Vector3(100, 0, 0);
        rig.Test.Step();
        Assert.Same(a, rig.Manager.CurrentPage);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
    }

    [Fact]
    public void ASecondPageLinkingToTheSameRecordIsRefusedWithAWarning()
    {
        using var rig = new PageRig();
        var record = AssetRecord.Create<DistinctivePage>();
        record.Name = "ShopPage";
        var first = SceneObject.CreateWithRect("First");
        // The object stays inactive until the manager and the record are set, so the page wakes
        // with both in place and links itself to the record.
        first.SetActive(false);
        var a = first.AddComponent<Page>();
        a.Manager = rig.Manager;
        a.DistinctiveID = record;
        first.SetActive(true);
        Assert.Same(a, record.LinkedPage);

        var forwarded = 0;
        record.OnSwitchInStart.AddListener(() => forwarded++);
        // The record passes the call on to its linked page, and the page's event comes back out
        // through the record's own.
        record.SwitchIn();
        Assert.Same(a, rig.Manager.CurrentPage);
        Assert.Equal(1, forwarded);

        Assert.False(record.LinkPage(rig.MakePage("Second")));
        // The warning is matched as a whole string: the record's name leads it and the page that
        // holds the link stands in brackets.
        Assert.Contains("ShopPage: Another page (First) is already linked to this distictive page. Check other pages linking or choose another distictive page.", rig.Test.Log.Warnings);
        Assert.Same(a, record.LinkedPage);

        // Linking null counts as success and frees the record; with no page behind it, the record
        // then allows no switch.
        Assert.True(record.LinkPage(null));
        Assert.Null(record.LinkedPage);
        Assert.False(record.IsSwitchAllowed);
    }
}
