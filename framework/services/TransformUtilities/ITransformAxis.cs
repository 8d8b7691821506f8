/*
 * Lets code move, turn or scale a Transform along an axis picked at run time, with TransformAxes
 * supplying the object and TransformAxisBase the shared bodies.
 */
using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>Reads and writes one coordinate of a transform, the axis chosen once.</summary>
public interface ITransformAxis
{
    TransformOtherAxes OtherAxes { get; }

    float GetLocalPosition(Transform transform);

    float GetPosition(Transform transform);

    float GetLocalRotation(Transform transform);

    float GetRotation(Transform transform);

    float GetLocalScale(Transform transform);

    /// <summary>
    /// Read from LossyScale; it has no setter here, so scale is written through SetLocalScale.
    /// </summary>
    float GetScale(Transform transform);

    void SetLocalPosition(Transform transform, float position);

    void SetPosition(Transform transform, float position);

    void SetLocalRotation(Transform transform, float angle);

    void SetRotation(Transform transform, float angle);

    void SetLocalScale(Transform transform, float scale);
}
