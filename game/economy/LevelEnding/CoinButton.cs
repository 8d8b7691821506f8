using Tetherfall.Platform.Core;

namespace UI;

/// <summary>The coin counter's button: opens the bank.</summary>
public sealed class CoinButton : Behaviour
{
    public ButtonAnimation? m_Button;
    public BankMenu? m_BankMenu;

    private Action? onClick;

    protected override void OnEnable()
    {
        onClick ??= OnClick;
        if (m_Button?.Button is { } button)
        {
            button.Clicked += onClick;
        }
    }

    protected override void OnDisable()
    {
        if (m_Button?.Button is { } button)
        {
            button.Clicked -= onClick;
        }
    }

    private void OnClick()
    {
        // A press whose animation has not played out yet (or cannot play) is not a real press.
        if (m_Button?.Animation is { } animation && (!animation.HasTween || animation.IsPlaying))
        {
            return;
        }

        m_BankMenu?.AppearPanel();
    }
}
