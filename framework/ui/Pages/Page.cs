using Tetherfall.Platform.Core;

namespace Zandel.Framework.UI.Pages;

/// <summary>A normal page, shown by one page manager.</summary>
public class Page : BasePage
{
    [Stored] protected PageManager? m_Manager;

    /// <summary>The page "back" leads to: a component or record that stands for a page.</summary>
    [Stored] protected EngineObject? m_PreviousPage;

    public PageManager? Manager
    {
        get => m_Manager;
        set => m_Manager = value;
    }

    /// <summary>What <see cref="PreviousPage"/> is read from; anything that is not a page stands for none.</summary>
    public EngineObject? PreviousPageReference
    {
        get => m_PreviousPage;
        set => m_PreviousPage = value;
    }

    /// <summary>The page behind <see cref="PreviousPageReference"/> when it is a normal page, else none.</summary>
    public Page? PreviousPage => m_PreviousPage.Alive() && m_PreviousPage is IPage p ? p.GetPage() as Page : null;

    public override bool IsSwitchAllowed => m_Manager.Alive() && m_Manager.IsSwitchAllowed;

    public override void SwitchIn() => m_Manager?.SwitchPage(this, false);

    public override void InstantSwitchIn() => m_Manager?.SwitchPage(this, true);

    public override void SwitchOut() => m_Manager?.SwitchBackDirect();
}
