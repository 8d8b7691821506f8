/*
 * Animates a rectangle's anchored position, whole or by single axis, and its size delta, by giving
 * Tween.To accessors that cast the target back to RectTransform.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>Tween shortcuts for interface rectangles.</summary>
public static class RectTransformTweens
{
    /// <summary>
    /// Sets both axes at each write, so it overrides an X or Y tween running on the same rectangle.
    /// </summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false)
        => Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Takes the current Y at each write instead of a stored one, so this can run beside
    /// TweenAnchorPosY with a different duration or ease.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rt, float endValue, float duration)
        => Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, endValue, duration);

    /// <summary>
    /// Mirrors the X version: X is read back and written unchanged.
    /// </summary>
    public static Tween TweenAnchorPosY(this RectTransform rt, float endValue, float duration)
        => Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, endValue, duration);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false)
        => Tween.To(rt, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, endValue, duration).SetSnapping(snapping);
}
