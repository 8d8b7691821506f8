using Tetherfall.Platform.Core;

/// <summary>Plays the level again once the button's press animation has played out.</summary>
public sealed class RestartButton : Behaviour
{
    public ButtonAnimation? m_Button;

    private Action? onClick;

    protected override void OnEnable()
    {
        onClick ??= () => PressAnimation.AfterPress(m_Button, Restart);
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

    private static void Restart()
    {
        var scenes = Engine.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene.BuildIndex);
    }
}
