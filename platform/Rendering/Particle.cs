using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>One live particle of a particle system.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    /// <summary>Fixed random value per particle (0..1), for random picks over its life.</summary>
    public float Random;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
