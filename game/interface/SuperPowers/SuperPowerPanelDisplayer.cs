/*
 * Opens the panel from Start when the active scene is enabled for it. Start clears _canStartGame,
 * listens for the closing and then shows the panel; Closed lifts the hold and stops listening.
 * TryToShowPanel applies the same scene test but leaves the hold alone.
 */
using LevelDataManaging;
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace UI.SuperPowerManaging;

/// <summary>Shows the power offer in the levels switched on for it, holding the play button until it closes.</summary>
public sealed class SuperPowerPanelDisplayer : Behaviour, IMultipleEventHandler
{
    public LevelEnables? m_IsSuperPowerPanelEnables;

    public SuperPowerPanel? m_Panel;

    private Action<IMultipleEventHandler>? m_OnDestroy;
    private Action? closed;

    private bool CanShowPanel => m_IsSuperPowerPanelEnables is not null && m_IsSuperPowerPanelEnables.IsEnabledFor(Engine.Current.Scenes.ActiveScene);

    protected override void Start()
    {
        if (!CanShowPanel || m_Panel is null)
        {
            return;
        }

        if (UiManager.instance.Alive())
        {
            UiManager.instance._canStartGame = false;
        }

        // Subscribed before showing, so the closing is not missed. The delegate is kept in a field
        // so that RemoveListener gets the same one.
        closed ??= Closed;
        m_Panel.OnClosePanel.AddListener(closed);
        m_Panel.ShowPanel();
    }

    private void Closed()
    {
        // Listens for one closing only; a panel reopened through TryToShowPanel later closes
        // without coming here.
        m_Panel?.OnClosePanel.RemoveListener(closed);
        if (UiManager.instance.Alive())
        {
            UiManager.instance._canStartGame = true;
        }
    }

    public void TryToShowPanel()
    {
        if (CanShowPanel)
        {
            m_Panel?.ShowPanel();
        }
    }

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    /// <summary>TryToShowPanel (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(TryToShowPanel));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;
}
