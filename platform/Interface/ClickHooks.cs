namespace Tetherfall.Platform.Interface;

/// <summary>
/// The click handlers a component hooks to buttons while it is live: hook them when it is enabled,
/// unhook them all when it is disabled. Each handler is unhooked from the button it went to, even if the
/// component's field points at another button by then; a missing button is skipped.
/// </summary>
public sealed class ClickHooks
{
    private readonly List<(Button Button, Action Handler)> hooked = new();

    public void Hook(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.Clicked += handler;
        hooked.Add((button, handler));
    }

    public void UnhookAll()
    {
        foreach (var (button, handler) in hooked)
        {
            button.Clicked -= handler;
        }

        hooked.Clear();
    }
}
