using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

/// <summary>Plays the level again, through the fade, once the button's press animation has played out.</summary>
public sealed class RestartButton : Behaviour
{
    public ButtonAnimation? m_Button;

    private readonly ClickHooks clicks = new();
    private Action? onClick;

    protected override void OnEnable() => clicks.Hook(m_Button?.Button, onClick ??= () => PressAnimation.AfterPress(m_Button, Restart));

    protected override void OnDisable() => clicks.UnhookAll();

    // Through the fade, as every other way out of a level: the level is built anew behind it.
    private static void Restart() => SceneSwitch.Reload();
}
