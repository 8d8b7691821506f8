/*
 * Handles the two remaining coordinates of a transform as one Vector2, as a companion to the
 * single-axis objects. Subclasses define Pick, which extracts the pair, and Put, which writes it
 * back around the untouched axis; the public methods apply these to each transform property.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>The two coordinates other than one axis, read and written together in ascending order.</summary>
public abstract class TransformOtherAxes
{
    /// <summary>
    /// Must use the same coordinate order as Put, or a value read and written back would swap its
    /// two coordinates.
    /// </summary>
    protected abstract Vector2 Pick(Vector3 v);

    /// <summary>
    /// Returns a new vector that keeps the axis left out by Pick.
    /// </summary>
    protected abstract Vector3 Put(Vector3 v, Vector2 values);

    public Vector2 GetLocalPosition(Transform transform) => Pick(transform.LocalPosition);

    public Vector2 GetPosition(Transform transform) => Pick(transform.Position);

    public Vector2 GetLocalRotation(Transform transform) => Pick(transform.LocalEulerAngles);

    public Vector2 GetRotation(Transform transform) => Pick(transform.EulerAngles);

    public Vector2 GetLocalScale(Transform transform) => Pick(transform.LocalScale);

    public Vector2 GetScale(Transform transform) => Pick(transform.LossyScale);

    public void SetLocalPosition(Transform transform, Vector2 position) => transform.LocalPosition = Put(transform.LocalPosition, position);

    public void SetPosition(Transform transform, Vector2 position) => transform.Position = Put(transform.Position, position);

    public void SetLocalRotation(Transform transform, Vector2 angles) => transform.LocalEulerAngles = Put(transform.LocalEulerAngles, angles);

    public void SetRotation(Transform transform, Vector2 angles) => transform.EulerAngles = Put(transform.EulerAngles, angles);

    public void SetLocalScale(Transform transform, Vector2 scale) => transform.LocalScale = Put(transform.LocalScale, scale);
}
