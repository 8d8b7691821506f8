using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>Colour and fade shortcuts for anything coloured (<see cref="IHasColor"/>): images, labels and the like.</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IHasColor target, Color endValue, float duration)
        => Tween.To(target, static o => ((IHasColor)o).Color, static (o, c) => ((IHasColor)o).Color = c, endValue, duration);

    /// <summary>Tweens the alpha only, leaving the colour channels alone.</summary>
    public static Tween TweenFade(this IHasColor target, float endAlpha, float duration)
        => Tween.To(target, static o => ((IHasColor)o).Color.A, static (o, a) => { var h = (IHasColor)o; h.Color = h.Color with { A = a }; }, endAlpha, duration);
}
