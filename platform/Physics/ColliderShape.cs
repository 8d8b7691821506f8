using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tetherfall.Platform.Physics;

/// <summary>A library shape placed in its body's frame that remembers which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
