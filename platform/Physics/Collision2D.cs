using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>What a flat collider touched, as seen from the receiving side.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other)
    {
        OtherCollider = self;
        Collider = other;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body minus that of this one.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public ContactPoint2D Contact { get; internal set; }

    public int ContactCount => 1;

    public ContactPoint2D GetContact(int index) => index == 0 ? Contact : throw new ArgumentOutOfRangeException(nameof(index));
}
