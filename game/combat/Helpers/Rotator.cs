using System.Numerics;
using Tetherfall.Platform.Core;

/// <summary>Spins its object about its own up axis after everything else has moved this frame.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 360f;

    [NotStored]
    public bool Rotate = true;

    protected override void OnEnable() => Rotate = true;

    protected override void LateUpdate()
    {
        if (Rotate)
        {
            Transform.Rotate(Vector3.UnitY, rotateSpeed * Time.DeltaTime);
        }
    }
}
