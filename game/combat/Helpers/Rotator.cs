using System.Numerics;
using Tetherfall.Platform.Core;

/// <summary>Spins its object about its own up axis after everything else has moved this frame.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 360f;

    /// <summary>Turns on real time, so a paused game (a menu over the start screen) does not stop it.</summary>
    public bool unscaledTime;

    [NotStored]
    public bool Rotate = true;

    protected override void OnEnable() => Rotate = true;

    protected override void LateUpdate()
    {
        if (Rotate)
        {
            Transform.Rotate(Vector3.UnitY, rotateSpeed * (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime));
        }
    }
}
