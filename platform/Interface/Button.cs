using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// A pressable element: a press and a release on it is a click, which runs the designer's bindings and
/// then the <see cref="Clicked"/> listeners, but only while it is interactable. A button that is not
/// interactable still covers what lies below it.
/// </summary>
public sealed class Button : Selectable
{
    [Stored] private List<ClickBinding> onClick = new();

    public event Action? Clicked;

    public IReadOnlyList<ClickBinding> Bindings => onClick;

    public override void OnPointerClick(in PointerEvent e)
    {
        if (IsInteractable)
        {
            Click();
        }
    }

    /// <summary>Acts as if the player clicked (used by the autoplay bot and tests too).</summary>
    public void Click()
    {
        foreach (var b in onClick)
        {
            try
            {
                b.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex.InnerException ?? ex);
            }
        }

        var handlers = Clicked;
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not keep the others from hearing the click.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
