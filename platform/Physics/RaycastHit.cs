using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal at the hit point, facing the ray.</summary>
    public Vector3 Normal;

    public float Distance;

    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;
}
