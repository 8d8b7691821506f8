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

    private readonly List<Action> listeners = new();

    /// <summary>Heard on every click; listeners may add or remove listeners (themselves too) while it runs.</summary>
    public event Action? Clicked
    {
        add
        {
            if (value is not null)
            {
                listeners.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                listeners.Remove(value);
            }
        }
    }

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

        if (listeners.Count == 0)
        {
            return;
        }

        // Listeners of this click are the ones present when it began; a pooled copy keeps clicks
        // allocation-free. One failing listener must not keep the others from hearing it.
        var count = listeners.Count;
        var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Action>.Shared.Return(snapshot);
        }
    }
}
