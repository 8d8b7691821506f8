using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tetherfall.Platform.Physics;

/// <summary>A library shape placed in its body's frame that remembers which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    // The placement's turn as a quaternion, kept from when it was set: the library would make it from the
    // matrix again for every bounding box, that is for every body and step. Only for a pure turn, which is
    // what the library itself treats so.
    private JQuaternion turn;
    private bool turnKnown;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        KeepTurn(rotation);
    }

    public Collider Owner { get; }

    // What the pair filter asks of the collider, copied here when the shape is placed and when the
    // collider's layer is seen to change at the start of a step: the filter runs for every pair of shapes
    // whose boxes overlap, every library step, and this saves it a walk to the collider and its object.
    public Rigidbody? Body { get; private set; }

    public int Layer { get; private set; }

    public bool Trigger { get; private set; }

    /// <summary>Copies the collider's body, layer (as last seen) and trigger flag.</summary>
    public void Mirror()
    {
        Body = Owner.Owner;
        Layer = Owner.CachedLayer;
        Trigger = Owner.IsTrigger;
    }

    /// <summary>Moves the shape within its body.</summary>
    public void Place(JVector translation, JMatrix rotation)
    {
        turnKnown = false;
        Translation = translation;
        Transformation = rotation;
        KeepTurn(rotation);
    }

    private void KeepTurn(JMatrix rotation)
    {
        turnKnown = MathHelper.IsRotationMatrix(rotation);
        turn = turnKnown ? JQuaternion.CreateFromMatrix(rotation) : JQuaternion.Identity;
    }

    /// <inheritdoc/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!turnKnown)
        {
            // The library's own way (also while it is being constructed, before the turn is kept).
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(orientation * turn, JVector.Transform(Translation, orientation) + position, out box);
    }
}
