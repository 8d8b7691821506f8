using System.Numerics;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// One point where two colliders touch. The normal points away from the other collider, towards the
/// collider that receives the notification.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
