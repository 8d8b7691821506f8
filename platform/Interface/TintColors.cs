using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>The tints a button or slider gives its target graphic in each state.</summary>
public sealed class TintColors
{
    public Color normal = Color.White;
    public Color highlighted = new(0.96f, 0.96f, 0.96f);
    public Color pressed = new(0.78f, 0.78f, 0.78f);
    public Color disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds (real time) to blend from one tint to the next.</summary>
    public float fadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}
