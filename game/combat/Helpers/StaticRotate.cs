using System.Numerics;
using Tetherfall.Platform.Core;

/// <summary>Spins its object about its own up axis at a whole number of degrees per second (at most 255).</summary>
public sealed class StaticRotate : Behaviour
{
    public byte speed = 45;

    [NotStored]
    public Transform? MyTransform;

    protected override void OnCreate() => MyTransform = Transform;

    protected override void Update() => (MyTransform ?? Transform).Rotate(Vector3.UnitY, speed * Time.DeltaTime);
}
