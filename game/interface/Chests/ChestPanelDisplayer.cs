using System.Collections;
using Tetherfall.Platform.Core;
using Zandel.Framework.PrimaryResourceSystem;

namespace UI.ChestManaging;

/// <summary>
/// Opens the chest panel over a won level when enough keys are held; the level end waits until the
/// panel has gone.
/// </summary>
public sealed class ChestPanelDisplayer : Behaviour
{
    public IntResource? m_KeyCount;

    public int m_RequiredKeys = 3;

    public ChestPanel? m_PanelTemplate;

    public UiManager? m_UIManager;

    public RectTransform? m_Screen;

    [NotStored]
    public bool m_IsPanelDisplaying;

    private Func<object?>? task;

    /// <summary>The panel on screen, while there is one.</summary>
    public ChestPanel? Panel { get; private set; }

    protected override void OnEnable()
    {
        task ??= () => StartRoutine(Display());
        m_UIManager?.OnFinishLevel.AddListener(task);
    }

    protected override void OnDisable() => m_UIManager?.OnFinishLevel.RemoveListener(task);

    private IEnumerator Display()
    {
        if (global::ChestManaging.ChestKeys.Count(m_KeyCount) < m_RequiredKeys || m_PanelTemplate is null)
        {
            yield break;
        }

        m_IsPanelDisplaying = true;
        var panel = Instantiate(m_PanelTemplate, m_Screen ?? Transform);
        Panel = panel;
        panel.OnDisappear += () => m_IsPanelDisplaying = false;
        panel.AppearPanel();
        while (m_IsPanelDisplaying && panel.Alive())
        {
            yield return null;
        }

        Panel = null;
        m_IsPanelDisplaying = false;
        if (panel.Alive())
        {
            Destroy(panel.SceneObject);
        }
    }
}
