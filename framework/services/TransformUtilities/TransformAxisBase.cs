using System.Numerics;
using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>The shared workings of the per-axis objects: read a vector, pick or replace one coordinate.</summary>
public abstract class TransformAxisBase : ITransformAxis
{
    protected abstract int Index { get; }

    public abstract TransformOtherAxes OtherAxes { get; }

    protected float Get(Vector3 v) => Index switch { 0 => v.X, 1 => v.Y, _ => v.Z };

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

    public float GetLocalRotation(Transform transform) => Get(transform.LocalEulerAngles);

    public float GetRotation(Transform transform) => Get(transform.EulerAngles);

    public float GetLocalScale(Transform transform) => Get(transform.LocalScale);

    public float GetScale(Transform transform) => Get(transform.LossyScale);

    public void SetLocalPosition(Transform transform, float position) => transform.LocalPosition = With(transform.LocalPosition, position);

    public void SetPosition(Transform transform, float position) => transform.Position = With(transform.Position, position);

    public void SetLocalRotation(Transform transform, float angle) => transform.LocalEulerAngles = With(transform.LocalEulerAngles, angle);

    public void SetRotation(Transform transform, float angle) => transform.EulerAngles = With(transform.EulerAngles, angle);

    public void SetLocalScale(Transform transform, float scale) => transform.LocalScale = With(transform.LocalScale, scale);
}
