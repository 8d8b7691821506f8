/*
 * Turns whole-vector properties of Transform and RectTransform into single-number reads and
 * writes. A subclass supplies Index, and the Get and With helpers use it to choose the coordinate.
 * Getters read a vector and pick from it; setters read the current vector, replace one coordinate
 * and assign the whole vector back, so the other coordinates are carried over. The class holds no
 * state, so one instance can serve any number of transforms.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>The shared workings of the per-axis objects: read a vector, pick or replace one coordinate.</summary>
public abstract class TransformAxisBase : ITransformAxis
{
    /// <summary>
    /// 0 means X, 1 means Y and any other value means Z for a Vector3. The value must stay constant
    /// for an instance.
    /// </summary>
    protected abstract int Index { get; }

    public abstract TransformOtherAxes OtherAxes { get; }

    protected float Get(Vector3 v) => Index switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// The vector is a struct passed by value, so the edit touches a copy and the caller must
    /// assign the result. With Index 1, (1, 2, 3) and value 9 give (1, 9, 3).
    /// </summary>
    protected Vector3 With(Vector3 v, float value)
    {
        switch (Index)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }

    /// <summary>
    /// Two-coordinate form for rectangle quantities: 0 is X and any other index reads Y.
    /// </summary>
    protected float Get(Vector2 v) => Index == 0 ? v.X : v.Y;

    protected Vector2 With(Vector2 v, float value)
    {
        if (Index == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }

        return v;
    }

    public float GetLocalPosition(Transform transform) => Get(transform.LocalPosition);

    public float GetPosition(Transform transform) => Get(transform.Position);

    /// <summary>
    /// Works on Euler angles, one component of the triple, not on the quaternion.
    /// </summary>
    public float GetLocalRotation(Transform transform) => Get(transform.LocalEulerAngles);

    public float GetRotation(Transform transform) => Get(transform.EulerAngles);

    public float GetLocalScale(Transform transform) => Get(transform.LocalScale);

    public float GetScale(Transform transform) => Get(transform.LossyScale);

    public void SetLocalPosition(Transform transform, float position) => transform.LocalPosition = With(transform.LocalPosition, position);

    public void SetPosition(Transform transform, float position) => transform.Position = With(transform.Position, position);

    public void SetLocalRotation(Transform transform, float angle) => transform.LocalEulerAngles = With(transform.LocalEulerAngles, angle);

    public void SetRotation(Transform transform, float angle) => transform.EulerAngles = With(transform.EulerAngles, angle);

    public void SetLocalScale(Transform transform, float scale) => transform.LocalScale = With(transform.LocalScale, scale);

    // The rectangle operations, shared by the rectangle axes (which add the interface on top).
    public float GetRectSize(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Size);

    public float GetRectMin(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Min);

    public float GetRectMax(RectTransform rect) => Get(RectAxisMath.LocalRect(rect).Max);

    public float GetSizeDelta(RectTransform rect) => Get(rect.SizeDelta);

    public float GetAnchorMin(RectTransform rect) => Get(rect.AnchorMin);

    public float GetAnchorMax(RectTransform rect) => Get(rect.AnchorMax);

    public float GetAnchoredPosition(RectTransform rect) => Get(rect.AnchoredPosition);

    /// <summary>
    /// Anchors at 0.2 and 0.6 give 0.4.
    /// </summary>
    public float GetAnchorReference(RectTransform rect) => (Get(rect.AnchorMin) + Get(rect.AnchorMax)) * 0.5f;

    public float GetOffsetMin(RectTransform rect) => Get(rect.OffsetMin);

    public float GetOffsetMax(RectTransform rect) => Get(rect.OffsetMax);

    public float GetPivot(RectTransform rect) => Get(rect.Pivot);

    public void SetSizeDelta(RectTransform rect, float size) => rect.SizeDelta = With(rect.SizeDelta, size);

    public void SetAnchorMin(RectTransform rect, float min) => rect.AnchorMin = With(rect.AnchorMin, min);

    public void SetAnchorMax(RectTransform rect, float max) => rect.AnchorMax = With(rect.AnchorMax, max);

    public void SetAnchoredPosition(RectTransform rect, float position) => rect.AnchoredPosition = With(rect.AnchoredPosition, position);

    /// <summary>
    /// Shifts both anchors by the same amount so that their midpoint lands on the reference. With
    /// anchors 0.2 and 0.6 and reference 0.5, the shift is 0.1 and the anchors become 0.3 and 0.7.
    /// </summary>
    public void SetAnchorReference(RectTransform rect, float reference)
    {
        // Must be taken before either anchor is written, because the midpoint depends on both.
        var shift = reference - GetAnchorReference(rect);
        rect.AnchorMin = With(rect.AnchorMin, Get(rect.AnchorMin) + shift);
        rect.AnchorMax = With(rect.AnchorMax, Get(rect.AnchorMax) + shift);
    }

    public void SetOffsetMin(RectTransform rect, float min) => rect.OffsetMin = With(rect.OffsetMin, min);

    public void SetOffsetMax(RectTransform rect, float max) => rect.OffsetMax = With(rect.OffsetMax, max);

    public void SetPivot(RectTransform rect, float pivot) => rect.Pivot = With(rect.Pivot, pivot);
}
