/*
 * Keeps tab selection in step with the pages by listening to each page's OnSwitchInStart. OnCreate
 * hooks one handler per tab that has a page, and Start then opens the first page, whose
 * notification selects its tab through SelectTab. Selection thus comes from the page, so a refused
 * switch changes no tab.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.UI.Tabs;

/// <summary>
/// Marks the tab whose page starts sliding in as selected and every other tab deselected, and tells
/// listeners which tab is current. On its first frame it opens the first tab's page.
/// </summary>
public class TabButtonManager : Behaviour
{
    [Stored] protected List<PageTabButton?> m_Tabs = new();

    public PageTabButton? selectedTabButton;

    private readonly List<(PageTabButton Tab, Action Handler)> m_Listening = new();

    public event Action<PageTabButton>? OnChangePage;

    public PageTabButton? SelectedTab => selectedTabButton;

    public List<PageTabButton?> Tabs => m_Tabs;

    protected override void OnCreate()
    {
        for (var i = 0; i < m_Tabs.Count; i++)
        {
            // Each handler needs its own copy: the loop variable is shared, so with three tabs
            // every handler would ask for index 3. The index is a position in m_Tabs, so the order
            // must not change afterwards.
            var index = i;
            if (m_Tabs[i] is { } tab && tab.Page is { } page)
            {
                Action handler = () => SelectTab(index);
                page.OnSwitchInStart.AddListener(handler);
                m_Listening.Add((tab, handler));
            }
        }
    }

    protected override void Start()
    {
        if (m_Tabs.Count > 0 && m_Tabs[0].Alive())
        {
            m_Tabs[0]!.Page?.SwitchIn();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (tab, handler) in m_Listening)
        {
            if (tab.Alive())
            {
                tab.Page?.OnSwitchInStart.RemoveListener(handler);
            }
        }

        m_Listening.Clear();
    }

    private void SelectTab(int index)
    {
        if (m_Tabs[index] is not { } selected || !selected.Alive())
        {
            return;
        }

        // Set before Select, so OnSelect listeners already read the new tab; OnChangePage comes
        // last, once the others are deselected.
        selectedTabButton = selected;
        selected.Select();
        for (var i = 0; i < m_Tabs.Count; i++)
        {
            if (i != index && m_Tabs[i] is { } other && other.Alive())
            {
                other.Deselect();
            }
        }

        OnChangePage?.Invoke(selected);
    }
}
