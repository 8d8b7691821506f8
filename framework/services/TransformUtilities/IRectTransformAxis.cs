/*
 * Lets layout code handle a RectTransform along one axis without naming X or Y;
 * TransformAxes.GetRectAxis hands out the implementation, whose method bodies come from
 * TransformAxisBase.
 */
using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>Reads and writes one coordinate of every quantity of an interface rectangle.</summary>
public interface IRectTransformAxis
{
    /// <summary>
    /// Size, min and max are computed from the parent's laid-out size, so they have no setters
    /// here.
    /// </summary>
    float GetRectSize(RectTransform rect);

    float GetRectMin(RectTransform rect);

    float GetRectMax(RectTransform rect);

    float GetSizeDelta(RectTransform rect);

    float GetAnchorMin(RectTransform rect);

    float GetAnchorMax(RectTransform rect);

    float GetAnchoredPosition(RectTransform rect);

    /// <summary>
    /// The midpoint of the two anchors, derived on each call rather than stored.
    /// </summary>
    float GetAnchorReference(RectTransform rect);

    float GetOffsetMin(RectTransform rect);

    float GetOffsetMax(RectTransform rect);

    float GetPivot(RectTransform rect);

    void SetSizeDelta(RectTransform rect, float size);

    void SetAnchorMin(RectTransform rect, float min);

    void SetAnchorMax(RectTransform rect, float max);

    void SetAnchoredPosition(RectTransform rect, float position);

    /// <summary>
    /// Moves both anchors by the same amount, keeping their distance.
    /// </summary>
    void SetAnchorReference(RectTransform rect, float reference);

    void SetOffsetMin(RectTransform rect, float min);

    void SetOffsetMax(RectTransform rect, float max);

    void SetPivot(RectTransform rect, float pivot);
}
