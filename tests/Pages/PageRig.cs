/*
 * Builds a TestEngine and, within it, a PageManager with separate parents for ordinary and modal
 * pages, then makes pages for tests to open. Scene objects are created without naming an engine,
 * so the engine has to come first in the constructor, and disposing the rig disposes that engine.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Zandel.Framework.UI.Pages;

namespace Tetherfall.Tests.Pages;

/// <summary>A headless engine with one page manager whose pages slide in from the right and out to the left.</summary>
public sealed class PageRig : IDisposable
{
    public PageRig(PageTrackingMode mode = PageTrackingMode.AllSwitchings)
    {
        Test = new TestEngine();
        var root = SceneObject.CreateWithRect("Pages");
        Parent = root.RectTransform!;
        ModalParent = SceneObject.CreateWithRect("Modals").RectTransform!;
        Manager = root.AddComponent<PageManager>();
        Manager.PagesParent = Parent;
        Manager.ModalPagesParent = ModalParent;
        // With this off, CurrentPage stays null until a test or a tab manager opens a page.
        Manager.SwitchOnStart = false;
        Manager.TrackingMode = mode;
    }

    public TestEngine Test { get; }

    public RectTransform Parent { get; }

    public RectTransform ModalParent { get; }

    public PageManager Manager { get; }

    public Page MakePage(string name, IPage? previous = null, PageManager? manager = null)
    {
        var page = SceneObject.CreateWithRect(name).AddComponent<Page>();
        page.Manager = manager ?? Manager;
        // The cast gives null for an IPage that is not an EngineObject, just as for no page at
        // all.
        page.PreviousPageReference = previous as EngineObject;
        page.SwitchInStartPosition = new Vector2(720, 0);
        page.SwitchOutEndPosition = new Vector2(-720, 0);
        return page;
    }

    public ModalPage MakeModal(string name)
    {
        var modal = SceneObject.CreateWithRect(name).AddComponent<ModalPage>();
        // Start and end are the same point, so a modal leaves the way it came.
        modal.SwitchInStartPosition = new Vector2(0, -1280);
        modal.SwitchOutEndPosition = new Vector2(0, -1280);
        return modal;
    }

    public void Dispose() => Test.Dispose();
}
