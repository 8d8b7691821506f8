using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.UI.ActionsAndEvents;

/// <summary>Offers a button's clicks to the event system; it hears clicks only while enabled.</summary>
public abstract class BaseButtonEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnClick = new();

    [Stored]
    protected Button? m_Button;

    private readonly ClickHooks clicks = new();
    private Action? m_ClickHandler;

    /// <summary>A button set while this component is live is listened to at once (and the old one no longer).</summary>
    public Button? Button
    {
        get => m_Button;
        set
        {
            if (ReferenceEquals(m_Button, value))
            {
                return;
            }

            var live = IsActiveAndEnabled;
            if (live)
            {
                StopListening();
            }

            m_Button = value;
            if (live)
            {
                StartListening();
            }
        }
    }

    protected override void OnEnable() => StartListening();

    protected override void OnDisable() => StopListening();

    private void StartListening()
    {
        if (m_Button.Alive())
        {
            clicks.Hook(m_Button, m_ClickHandler ??= OnClicked);
        }
    }

    private void StopListening() => clicks.UnhookAll();

    protected abstract void OnClicked();

    /// <summary>OnClick (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnClick);
}
