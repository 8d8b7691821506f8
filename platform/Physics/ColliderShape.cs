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

    // A box or ball unturned in its body (as the library itself judges a placement unturned): the narrow
    // phase asks for its support points many times a step, and the library's wrapper would reach the
    // shape's own through a second virtual call; the sealed shape types are called directly.
    private PlainBox? plainBox;
    private PlainSphere? plainSphere;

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
        plainBox = null;
        plainSphere = null;
        Translation = translation;
        Transformation = rotation;
        KeepTurn(rotation);
    }

    private void KeepTurn(JMatrix rotation)
    {
        turnKnown = MathHelper.IsRotationMatrix(rotation);
        turn = turnKnown ? JQuaternion.CreateFromMatrix(rotation) : JQuaternion.Identity;
        var delta = rotation - JMatrix.Identity;
        var unturned = turnKnown && MathHelper.UnsafeIsZero(ref delta);
        plainBox = unturned ? OriginalShape as PlainBox : null;
        plainSphere = unturned ? OriginalShape as PlainSphere : null;
    }

    /// <inheritdoc/>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (plainBox is { } box)
        {
            box.SupportMap(direction, out result);
            result += Translation;
        }
        else if (plainSphere is { } sphere)
        {
            sphere.SupportMap(direction, out result);
            result += Translation;
        }
        else
        {
            base.SupportMap(direction, out result);
        }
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

/// <summary>The library's box, as colliders make it: sealed, so that it can be called directly.</summary>
internal sealed class PlainBox : BoxShape
{
    public PlainBox(float width, float height, float length)
        : base(width, height, length)
    {
    }
}

/// <summary>The library's ball, as colliders make it: sealed, so that it can be called directly.</summary>
internal sealed class PlainSphere : SphereShape
{
    public PlainSphere(float radius)
        : base(radius)
    {
    }
}
