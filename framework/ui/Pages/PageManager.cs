/*
 * Runs page switches as a chain of end notifications. SwitchPage and the two back methods check
 * IsSwitchAllowed, update the history and call Switch, which hooks the incoming page and starts
 * it. That page's end notification runs OnNextSwitchedIn, which makes it current and starts the
 * old page out, and OnOldSwitchedOut then frees the manager for the next request. Modal pages take
 * a separate path through the static ShowModal and HideModal, whose state all managers of an
 * engine share, so a shown modal blocks every manager.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.UI.Pages;

/// <summary>
/// Shows one page at a time, keeps the history "back" returns along, and shows at most one modal page
/// above every manager's pages. A switch completes within the call (the end notifications come as the
/// slides start); the slides then play on by themselves.
/// </summary>
public class PageManager : Behaviour
{
    /// <summary>
    /// Handed to a page with each manager-driven slide; IsKey compares by reference, so only this
    /// very object passes.
    /// </summary>
    private static readonly object Key = new();

    [Stored] protected RectTransform? m_PagesParent;
    [Stored] protected RectTransform? m_ModalPagesParent;
    [Stored] protected EngineObject? m_StartPage;
    [Stored] protected bool m_SwitchOnStart = true;
    [Stored] protected PageTrackingMode m_TrackingMode;
    [Stored] protected bool m_InstantStartPage;

    private readonly Stack<Page> m_TrackedPages = new();
    private Page? m_CurrentPage;
    private Page? m_SwitchingInPage;
    private Page? m_SwitchingOutPage;
    private Action? m_InEndHandler;
    private Action? m_OutEndHandler;

    public RectTransform? PagesParent
    {
        get => m_PagesParent;
        set => m_PagesParent = value;
    }

    public RectTransform? ModalPagesParent
    {
        get => m_ModalPagesParent;
        set => m_ModalPagesParent = value;
    }

    public EngineObject? StartPage
    {
        get => m_StartPage;
        set => m_StartPage = value;
    }

    public bool SwitchOnStart
    {
        get => m_SwitchOnStart;
        set => m_SwitchOnStart = value;
    }

    public bool InstantStartPage
    {
        get => m_InstantStartPage;
        set => m_InstantStartPage = value;
    }

    public PageTrackingMode TrackingMode
    {
        get => m_TrackingMode;
        set => m_TrackingMode = value;
    }

    public Page? CurrentPage => m_CurrentPage;

    /// <summary>The history from the oldest entry to the current one.</summary>
    public IReadOnlyList<Page> TrackedPages => m_TrackedPages.Reverse().ToList();

    /// <summary>
    /// Both fields stay set while a switch runs, so a request made from inside a page notification
    /// is refused rather than nested.
    /// </summary>
    public bool IsSwitchAllowed => m_SwitchingInPage is null && m_SwitchingOutPage is null && !Modals.Current.Shown.Alive();

    /// <summary>The manager that last switched a page; modals are shown under its modal parent.</summary>
    public static PageManager? ActiveManger => Modals.Current.ActiveManager.Alive() ? Modals.Current.ActiveManager : null;

    public static ModalPage? ShownModal => Modals.Current.Shown.Alive() ? Modals.Current.Shown : null;

    internal static bool IsKey(object? key) => ReferenceEquals(key, Key);

    protected override void Start()
    {
        if (m_SwitchOnStart)
        {
            SwitchStartPage();
        }
    }

    /// <summary>
    /// Forgets the history and the current page, which lets SwitchStartPage work again. The
    /// handlers come off before the fields are cleared, because those fields are the only way to
    /// find the pages they hang on.
    /// </summary>
    protected override void OnDisable()
    {
        m_TrackedPages.Clear();
        m_CurrentPage = null;
        if (m_SwitchingOutPage is { } outPage && m_OutEndHandler is { } outHandler)
        {
            outPage.OnSwitchOutEnd.RemoveListener(outHandler);
        }

        if (m_SwitchingInPage is { } inPage && m_InEndHandler is { } inHandler)
        {
            inPage.OnSwitchInEnd.RemoveListener(inHandler);
        }

        m_SwitchingOutPage = null;
        m_SwitchingInPage = null;
    }

    public void SwitchStartPage()
    {
        // The start object may be a record; the request goes through its own SwitchIn, so one with
        // no linked page opens nothing.
        if (m_CurrentPage is not null || !m_StartPage.Alive() || m_StartPage is not IPage start)
        {
            return;
        }

        if (m_InstantStartPage)
        {
            start.InstantSwitchIn();
        }
        else
        {
            start.SwitchIn();
        }
    }

    public void SwitchPage(Page? nextPage, bool isInstant)
    {
        // A page that belongs to another manager is ignored without notice, and the history stays
        // untouched.
        if (!IsSwitchAllowed || !nextPage.Alive() || !ReferenceEquals(nextPage.Manager, this))
        {
            return;
        }

        Record(nextPage);
        Switch(nextPage, isInstant);
    }

    public void SwitchOutCurrent()
    {
        // A modal is closed first. Otherwise Page.SwitchOut leads to its manager's
        // SwitchBackDirect, so a page without a previous page stays open.
        if (ShownModal is { } modal)
        {
            HideModal(modal);
            return;
        }

        if (IsSwitchAllowed && m_CurrentPage.Alive())
        {
            m_CurrentPage.SwitchOut();
        }
    }

    /// <summary>Back along the history: the top is dropped and the one below shown again.</summary>
    public void SwitchBackTracked(bool isInstant)
    {
        if (!IsSwitchAllowed || m_TrackedPages.Count < 2)
        {
            return;
        }

        // With A, B, C recorded, C is dropped and B shown. B stays on top as the current entry, so
        // it is not recorded again.
        m_TrackedPages.Pop();
        Switch(m_TrackedPages.Peek(), isInstant);
    }

    /// <summary>Back to the current page's own previous page, whatever the history holds.</summary>
    public void SwitchBackDirect()
    {
        if (!IsSwitchAllowed || !m_CurrentPage.Alive() || m_CurrentPage.PreviousPage is not { } previous)
        {
            return;
        }

        // In this mode the history restarts at the previous page. In the other mode the step is
        // added: going back from B to A turns A, B into A, B, A.
        if (m_TrackingMode == PageTrackingMode.IndirectPagesSwitching)
        {
            m_TrackedPages.Clear();
        }

        m_TrackedPages.Push(previous);
        Switch(previous, false);
    }

    private void Record(Page next)
    {
        // The two count tests together mean exactly one entry. With only A recorded and A current,
        // opening B whose previous page is A leaves just B, so SwitchBackTracked has nothing to
        // return to; SwitchBackDirect still leads to A.
        if (m_TrackingMode == PageTrackingMode.IndirectPagesSwitching
            && m_TrackedPages.Count < 2
            && m_CurrentPage is not null
            && ReferenceEquals(next.PreviousPage, m_CurrentPage)
            && m_TrackedPages.Count > 0)
        {
            m_TrackedPages.Pop();
        }

        m_TrackedPages.Push(next);
    }

    private void Switch(Page? next, bool isInstant)
    {
        // Showing the current page again must stop here: it would become both the incoming and the
        // old page, and be slid out right after sliding in.
        if (!next.Alive() || ReferenceEquals(next, m_CurrentPage))
        {
            return;
        }

        // Set only by a page switch, so no modal can be shown until some manager has switched a
        // page.
        Modals.Current.ActiveManager = this;
        var t = next.Transform;
        if (m_PagesParent is not null && !ReferenceEquals(t.Parent, m_PagesParent))
        {
            t.SetParent(m_PagesParent, false);
        }

        t.SetAsLastSibling();
        // The page and handler must be in place before the slide starts, because the end
        // notification arrives inside SwitchInByManager.
        m_SwitchingInPage = next;
        m_InEndHandler = OnNextSwitchedIn;
        next.OnSwitchInEnd.AddListener(m_InEndHandler);
        next.SwitchInByManager(Key, m_PagesParent, isInstant);
    }

    private void OnNextSwitchedIn()
    {
        var next = m_SwitchingInPage;
        if (next is null)
        {
            return;
        }

        if (m_InEndHandler is { } handler)
        {
            next.OnSwitchInEnd.RemoveListener(handler);
        }

        // The new page becomes current before the old one starts out, so listeners to the old
        // page's notifications already see the new CurrentPage. With no living old page the switch
        // ends here.
        var old = m_CurrentPage;
        m_CurrentPage = next;
        m_SwitchingInPage = null;
        if (!old.Alive())
        {
            return;
        }

        m_SwitchingOutPage = old;
        m_OutEndHandler = OnOldSwitchedOut;
        old.OnSwitchOutEnd.AddListener(m_OutEndHandler);
        old.SwitchOutByManager(Key);
    }

    private void OnOldSwitchedOut()
    {
        // A slide out raises its end a second time when it finishes. Unhooking at the first keeps
        // that late call from clearing the state of a newer switch.
        if (m_SwitchingOutPage is { } old && m_OutEndHandler is { } handler)
        {
            old.OnSwitchOutEnd.RemoveListener(handler);
        }

        m_SwitchingOutPage = null;
    }

    public static void ShowModal(ModalPage? modal, bool isInstant)
    {
        var state = Modals.Current;
        // Needs an active manager, whose modal parent is used, and refuses a second modal while
        // one is shown.
        if (state.IsSwitching || !modal.Alive() || state.Shown.Alive() || ActiveManger is not { } manager)
        {
            return;
        }

        state.Shown = modal;
        var t = modal.Transform;
        if (manager.m_ModalPagesParent is { } parent && !ReferenceEquals(t.Parent, parent))
        {
            t.SetParent(parent, false);
        }

        t.SetAsLastSibling();
        // EndSwitch reads this flag to know which event to unhook from, and it runs during the
        // SwitchInByManager call, so both flags are set first.
        state.IsSwitchingIn = true;
        modal.OnSwitchInEnd.AddListener(state.EndHandler);
        state.IsSwitching = true;
        modal.SwitchInByManager(Key, manager.m_ModalPagesParent, isInstant);
    }

    public static void HideModal(ModalPage? modal)
    {
        var state = Modals.Current;
        // Only the modal now shown can be hidden. It stays in Shown until EndSwitch clears it,
        // which keeps page switches blocked until then.
        if (state.IsSwitching || !state.Shown.Alive() || !ReferenceEquals(modal, state.Shown))
        {
            return;
        }

        state.IsSwitchingIn = false;
        modal.OnSwitchOutEnd.AddListener(state.EndHandler);
        state.IsSwitching = true;
        modal.SwitchOutByManager(Key);
    }

    /// <summary>The modal state every manager of one engine shares; it outlives scenes.</summary>
    private sealed class Modals
    {
        public ModalPage? Shown;
        public bool IsSwitching;
        public bool IsSwitchingIn;
        public PageManager? ActiveManager;
        public readonly Action EndHandler;

        private Modals() => EndHandler = EndSwitch;

        public static Modals Current => Engine.Current.Service(static _ => new Modals());

        private void EndSwitch()
        {
            // Cleared before the test below, so modal switching is released even when no modal is
            // recorded. After a slide in, Shown is kept and goes on blocking the pages.
            IsSwitching = false;
            if (Shown is not { } modal)
            {
                return;
            }

            if (IsSwitchingIn)
            {
                modal.OnSwitchInEnd.RemoveListener(EndHandler);
            }
            else
            {
                modal.OnSwitchOutEnd.RemoveListener(EndHandler);
                Shown = null;
            }
        }
    }
}
