using Tetherfall.Platform.Interface;

namespace Tetherfall.Platform.Tweens;

/// <summary>Shortcuts for the interface canvas: fills, slider values and numbers counted into labels.</summary>
public static class InterfaceTweens
{
    public static Tween TweenFillAmount(this Image image, float endValue, float duration)
        => Tween.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, endValue, duration);

    public static Tween TweenValue(this Slider slider, float endValue, float duration)
        => Tween.To(slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, endValue, duration);

    /// <summary>Counts a whole number up (or down) into the label's text.</summary>
    public static Tween TweenCount(this TextLabel label, int from, int to, float duration, string? format = null)
        => Tween.Count(label, from, to, duration, static (o, s) => ((TextLabel)o).Text = s, format);
}
