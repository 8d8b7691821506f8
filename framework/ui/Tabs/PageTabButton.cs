using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Zandel.Framework.UI.Pages;

namespace Zandel.Framework.UI.Tabs;

/// <summary>
/// A tab that opens its page when pressed. Its selected look follows the page, not the press: the tab
/// manager selects the tab whose page starts sliding in, however it was opened.
/// </summary>
public class PageTabButton : Behaviour
{
    [Stored] protected Button? m_Button;
    [Stored] protected EngineObject? m_Page;
    [Stored] protected bool m_ControlActivation = true;
    [Stored] protected bool m_InstantSwitch;

    private readonly ClickHooks clicks = new();

    public event Action<RectTransform?>? OnSelect;

    public event Action<RectTransform?>? OnDeselect;

    public Button? Button
    {
        get => m_Button;
        set => m_Button = value;
    }

    /// <summary>The page this tab opens; a reference that is not a page is refused.</summary>
    public IPage? Page
    {
        get => m_Page.Alive() ? m_Page as IPage : null;
        set => m_Page = value is null ? null : value as EngineObject ?? throw new ArgumentException("A tab's page must be a page component or a page record.", nameof(value));
    }

    public bool ControlActivation
    {
        get => m_ControlActivation;
        set => m_ControlActivation = value;
    }

    public bool InstantSwitch
    {
        get => m_InstantSwitch;
        set => m_InstantSwitch = value;
    }

    protected override void OnCreate()
    {
        if (m_Page.Alive() && m_Page is not IPage)
        {
            throw new InvalidOperationException($"{Name}: the tab's page ({m_Page.Name}) is not a page.");
        }
    }

    protected override void OnEnable() => clicks.Hook(m_Button, SwitchPage);

    protected override void OnDisable() => clicks.UnhookAll();

    /// <summary>The press: whether the page really switches is its manager's choice.</summary>
    public void SwitchPage()
    {
        if (Page is not { } page)
        {
            return;
        }

        if (m_InstantSwitch)
        {
            page.InstantSwitchIn();
        }
        else
        {
            page.SwitchIn();
        }
    }

    public void Select()
    {
        if (m_ControlActivation && Page?.GetPage() is { } page)
        {
            page.SceneObject.SetActive(true);
        }

        OnSelect?.Invoke(Transform as RectTransform);
    }

    public void Deselect()
    {
        if (m_ControlActivation && Page?.GetPage() is { } page)
        {
            page.SceneObject.SetActive(false);
        }

        OnDeselect?.Invoke(Transform as RectTransform);
    }
}
