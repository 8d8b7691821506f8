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

    private Action? m_ClickHandler;

    public Button? Button
    {
        get => m_Button;
        set => m_Button = value;
    }

    protected override void OnEnable()
    {
        if (m_Button.Alive())
        {
            m_Button.Clicked += m_ClickHandler ??= OnClicked;
        }
    }

    protected override void OnDisable()
    {
        if (m_Button is not null && m_ClickHandler is not null)
        {
            m_Button.Clicked -= m_ClickHandler;
        }
    }

    protected abstract void OnClicked();

    /// <summary>OnClick (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnClick);
}
