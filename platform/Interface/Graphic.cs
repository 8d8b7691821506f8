using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Something drawn on a canvas inside its element's rectangle: the base of images and text labels.
/// With <see cref="RaycastTarget"/> on it catches pointers (and counts as "over the interface").
/// </summary>
public abstract class Graphic : Behaviour, Tweens.IHasColor
{
    [Stored] private Color color = Color.White;
    [Stored] private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Colour multiplied in by a button or slider's state tint; white when untinted.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas this graphic was last laid out on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Whether a screen point (pixels, origin bottom left) falls inside the laid-out rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var rt = RectTransform;
        if (rt is null || rt.LayoutFrame == 0 || !Matrix3x2.Invert(rt.ScreenMatrix, out var inverse))
        {
            return false;
        }

        return rt.LocalRect.Contains(Vector2.Transform(screenPoint, inverse));
    }
}
