using System.Numerics;

namespace Tetherfall.Platform.Physics;

/// <summary>A point where two flat colliders touch; the normal points towards the receiving collider.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
