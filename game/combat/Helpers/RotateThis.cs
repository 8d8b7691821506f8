using System.Numerics;
using Tetherfall.Platform.Core;

/// <summary>Spins its object about its own down axis, the other way round from a <see cref="Rotator"/>.</summary>
public sealed class RotateThis : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 90f;

    protected override void Update() => Transform.Rotate(-Vector3.UnitY, rotateSpeed * Time.DeltaTime);
}
