using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace UI;

/// <summary>The coin counter's button: opens the bank.</summary>
public sealed class CoinButton : Behaviour
{
    public ButtonAnimation? m_Button;
    public BankMenu? m_BankMenu;

    private readonly ClickHooks clicks = new();

    protected override void OnEnable() => clicks.Hook(m_Button?.Button, OnClick);

    protected override void OnDisable() => clicks.UnhookAll();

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
