/*
 * Each shortcut hands Tween.To a getter, a setter, an end value and a duration; the static lambdas
 * capture nothing and get the material back as their argument.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Tweens;

/// <summary>Tween shortcuts for materials: colour, fade (alpha only) and main texture offset.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same material
    /// competes with it for alpha.
    /// </summary>
    public static Tween TweenColor(this Material m, Color endValue, float duration)
        => Tween.To(m, static o => ((Material)o).Color, static (o, c) => ((Material)o).Color = c, endValue, duration);

    /// <summary>
    /// Reads the colour afresh at each write and replaces only alpha, so colour channels changed
    /// meanwhile are kept.
    /// </summary>
    public static Tween TweenFade(this Material m, float endAlpha, float duration)
        => Tween.To(m, static o => ((Material)o).Color.A, static (o, a) => { var mat = (Material)o; mat.Color = mat.Color with { A = a }; }, endAlpha, duration);

    public static Tween TweenEmission(this Material m, Color endValue, float duration)
        => Tween.To(m, static o => ((Material)o).Emission, static (o, c) => ((Material)o).Emission = c, endValue, duration);

    public static Tween TweenOffset(this Material m, Vector2 endValue, float duration)
        => Tween.To(m, static o => ((Material)o).MainTextureOffset, static (o, v) => ((Material)o).MainTextureOffset = v, endValue, duration);
}
