using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.UI.Pages;

/// <summary>
/// A record that stands for one page wherever the page lives, so buttons and other records can name it
/// without a scene reference. The page links itself when it is created; one page at a time.
/// </summary>
public sealed class DistinctivePage : AssetRecord, IPage
{
    private BasePage? m_LinkedPage;
    private readonly CustomEvent m_OnSwitchInStart = new();
    private readonly CustomEvent m_OnSwitchInEnd = new();
    private readonly CustomEvent m_OnSwitchOutStart = new();
    private readonly CustomEvent m_OnSwitchOutEnd = new();

    public BasePage? LinkedPage => m_LinkedPage.Alive() ? m_LinkedPage : null;

    public CustomEvent OnSwitchInStart => m_OnSwitchInStart;

    public CustomEvent OnSwitchInEnd => m_OnSwitchInEnd;

    public CustomEvent OnSwitchOutStart => m_OnSwitchOutStart;

    public CustomEvent OnSwitchOutEnd => m_OnSwitchOutEnd;

    public bool IsSwitchAllowed => LinkedPage is { } p && p.IsSwitchAllowed;

    public void SwitchIn() => LinkedPage?.SwitchIn();

    public void InstantSwitchIn() => LinkedPage?.InstantSwitchIn();

    public void SwitchOut() => LinkedPage?.SwitchOut();

    public BasePage? GetPage() => LinkedPage;

    /// <summary>Links <paramref name="page"/> (none unlinks); refused with a warning while another page is linked.</summary>
    public bool LinkPage(BasePage? page)
    {
        if (page is null)
        {
            if (m_LinkedPage is not null)
            {
                Forward(m_LinkedPage, false);
            }

            m_LinkedPage = null;
            return true;
        }

        if (LinkedPage is { } linked)
        {
            Log.Warning("{0}: Another page ({1}) is already linked to this distictive page. Check other pages linking or choose another distictive page.", Name, linked.Name);
            return false;
        }

        m_LinkedPage = page;
        Forward(page, true);
        return true;
    }

    private void Forward(BasePage page, bool on)
    {
        if (on)
        {
            page.OnSwitchInStart.AddListener(m_OnSwitchInStart.Invoke);
            page.OnSwitchInEnd.AddListener(m_OnSwitchInEnd.Invoke);
            page.OnSwitchOutStart.AddListener(m_OnSwitchOutStart.Invoke);
            page.OnSwitchOutEnd.AddListener(m_OnSwitchOutEnd.Invoke);
        }
        else
        {
            page.OnSwitchInStart.RemoveListener(m_OnSwitchInStart.Invoke);
            page.OnSwitchInEnd.RemoveListener(m_OnSwitchInEnd.Invoke);
            page.OnSwitchOutStart.RemoveListener(m_OnSwitchOutStart.Invoke);
            page.OnSwitchOutEnd.RemoveListener(m_OnSwitchOutEnd.Invoke);
        }
    }
}
