using System.Numerics;

namespace Tetherfall.Platform.Core;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, a size delta and an anchored position, in canvas units (+Y up).
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z);
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle in this element's own space (origin at the pivot), given the parent's size.</summary>
    public Rect ComputeLocalRect(Vector2 parentSize)
    {
        var size = (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        return new Rect(-Pivot * size, size);
    }

    /// <summary>The rectangle's size as laid out inside the parent rectangle's size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>The element's size once laid out; set by the interface layout pass.</summary>
    public Vector2 RectSize;

    /// <summary>Screen-pixel bounds (origin bottom left, +Y up) after the last layout pass.</summary>
    public Rect ScreenRect;

    /// <summary>
    /// Maps this element's own space (origin at the pivot, canvas units) to screen pixels; set by the
    /// layout pass. Rotated or scaled elements are hit-tested through its inverse.
    /// </summary>
    public Matrix3x2 ScreenMatrix = Matrix3x2.Identity;

    /// <summary>Frame count of the layout pass that last placed this element (0 = never laid out).</summary>
    public int LayoutFrame;

    /// <summary>The laid-out rectangle in this element's own space (origin at the pivot).</summary>
    public Rect LocalRect => new(-Pivot * RectSize, RectSize);

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = (Parent as RectTransform)?.RectSize ?? Vector2.Zero;
        var span = (AnchorMax - AnchorMin) * parentSize;
        var d = SizeDelta;
        if (axis == 0)
        {
            d.X = size - span.X;
        }
        else
        {
            d.Y = size - span.Y;
        }

        SizeDelta = d;
    }
}
