using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>The Y coordinate of every interface rectangle quantity (and of transforms).</summary>
public sealed class RectTransformYAxis : TransformYAxis, IRectTransformAxis
{
    private static RectTransformYAxis? m_Instance;

    public static new RectTransformYAxis Instance => m_Instance ??= new RectTransformYAxis();

    public float GetRectSize(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Size);

    public float GetRectMin(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Min);

    public float GetRectMax(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Max);

    public float GetSizeDelta(RectTransform rect) => Get(rect.SizeDelta);

    public float GetAnchorMin(RectTransform rect) => Get(rect.AnchorMin);

    public float GetAnchorMax(RectTransform rect) => Get(rect.AnchorMax);

    public float GetAnchoredPosition(RectTransform rect) => Get(rect.AnchoredPosition);

    public float GetAnchorReference(RectTransform rect) => (Get(rect.AnchorMin) + Get(rect.AnchorMax)) * 0.5f;

    public float GetOffsetMin(RectTransform rect) => Get(rect.OffsetMin);

    public float GetOffsetMax(RectTransform rect) => Get(rect.OffsetMax);

    public float GetPivot(RectTransform rect) => Get(rect.Pivot);

    public void SetSizeDelta(RectTransform rect, float size) => rect.SizeDelta = With(rect.SizeDelta, size);

    public void SetAnchorMin(RectTransform rect, float min) => rect.AnchorMin = With(rect.AnchorMin, min);

    public void SetAnchorMax(RectTransform rect, float max) => rect.AnchorMax = With(rect.AnchorMax, max);

    public void SetAnchoredPosition(RectTransform rect, float position) => rect.AnchoredPosition = With(rect.AnchoredPosition, position);

    public void SetAnchorReference(RectTransform rect, float reference)
    {
        var shift = reference - GetAnchorReference(rect);
        rect.AnchorMin = With(rect.AnchorMin, Get(rect.AnchorMin) + shift);
        rect.AnchorMax = With(rect.AnchorMax, Get(rect.AnchorMax) + shift);
    }

    public void SetOffsetMin(RectTransform rect, float min) => rect.OffsetMin = With(rect.OffsetMin, min);

    public void SetOffsetMax(RectTransform rect, float max) => rect.OffsetMax = With(rect.OffsetMax, max);

    public void SetPivot(RectTransform rect, float pivot) => rect.Pivot = With(rect.Pivot, pivot);
}
