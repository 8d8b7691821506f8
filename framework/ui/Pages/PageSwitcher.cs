using Tetherfall.Platform.Core;

namespace Zandel.Framework.UI.Pages;

/// <summary>The small component buttons call to open a page, close the current one or go back.</summary>
public class PageSwitcher : Behaviour
{
    /// <summary>A component or record that stands for a page.</summary>
    public EngineObject? toSwitch;

    [Stored] protected PageManager? m_Manager;

    public PageManager? Manager
    {
        get => m_Manager;
        set => m_Manager = value;
    }

    private IPage? Target => toSwitch.Alive() ? toSwitch as IPage : null;

    public void Switch() => Target?.SwitchIn();

    public void SwitchOutCurrent()
    {
        if (m_Manager.Alive())
        {
            m_Manager.SwitchOutCurrent();
        }
        else
        {
            Target?.SwitchOut();
        }
    }

    public void SwitchBackTracked()
    {
        if (m_Manager.Alive())
        {
            m_Manager.SwitchBackTracked(false);
        }
    }
}
