using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// A library shape placed in its body's frame that remembers which collider it stands for. The library
/// holds this placement (<see cref="Held"/>) or, for a box or ball on its body's own object placed with no
/// move and no turn, a twin of the collider's shape: the narrow phase then calls the shape itself, as in a
/// bare library world, instead of going through the placement for every support point, centre and box.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    // Made right after this placement, so that its shape id comes where this placement's own would: the
    // library orders contacts and their solving by shape id, and a level plays the same whichever is held.
    private readonly RigidBodyShape? twin;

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

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation, bool mayHoldTwin)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        twin = inner switch
        {
            PlainBox box => new PlainBox(box, this),
            PlainSphere ball => new PlainSphere(ball, this),
            _ => null,
        };
        KeepTurn(rotation, mayHoldTwin);
    }

    public Collider Owner { get; }

    /// <summary>The shape the library holds for the collider: this placement, or the twin of the collider's shape.</summary>
    public RigidBodyShape Held { get; private set; } = null!;

    /// <summary>Whether the library holds neither this placement nor its twin.</summary>
    public bool IsFree => RigidBody is null && twin?.RigidBody is null;

    /// <summary>The placed shape of a collider behind a shape the library hands out; null for a shape of no collider.</summary>
    public static ColliderShape? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        PlainBox box => box.Placed,
        ColliderShape placed => placed,
        PlainSphere ball => ball.Placed,
        _ => null,
    };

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

    /// <summary>
    /// Moves the shape within its body. <paramref name="mayHoldTwin"/> says the collider stands on its
    /// body's own object, whose placement changes only while its shape is out of the library (a collider
    /// below its body is moved in place, so the library must hold the placement itself).
    /// </summary>
    public void Place(JVector translation, JMatrix rotation, bool mayHoldTwin)
    {
        turnKnown = false;
        plainBox = null;
        plainSphere = null;
        Translation = translation;
        Transformation = rotation;
        var held = Held;
        KeepTurn(rotation, mayHoldTwin);
        if (!ReferenceEquals(held, Held) && !IsFree)
        {
            throw new InvalidOperationException($"The shape of collider {Owner.Name} was moved between what the library holds while in its body.");
        }
    }

    private void KeepTurn(JMatrix rotation, bool mayHoldTwin)
    {
        turnKnown = MathHelper.IsRotationMatrix(rotation);
        turn = turnKnown ? JQuaternion.CreateFromMatrix(rotation) : JQuaternion.Identity;
        var delta = rotation - JMatrix.Identity;
        var unturned = turnKnown && MathHelper.UnsafeIsZero(ref delta);
        plainBox = unturned ? OriginalShape as PlainBox : null;
        plainSphere = unturned ? OriginalShape as PlainSphere : null;

        // The twin is the shape at the body's centre: what this placement gives exactly when it neither
        // moves nor turns the shape.
        Held = mayHoldTwin && unturned && twin is not null && Translation == JVector.Zero ? twin : this;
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
    private readonly float width;
    private readonly float height;
    private readonly float length;

    public PlainBox(float width, float height, float length)
        : base(width, height, length)
    {
        this.width = width;
        this.height = height;
        this.length = length;
    }

    /// <summary>A twin of a collider's box, held by the library in place of its placement.</summary>
    public PlainBox(PlainBox of, ColliderShape placed)
        : this(of.width, of.height, of.length)
    {
        Placed = placed;
    }

    /// <summary>For a twin, the placement it stands in for.</summary>
    public ColliderShape? Placed { get; }

    // Rays meet the box as they met its placement, by the library's general cast rather than the box's own.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => NarrowPhase.RayCast<RigidBodyShape>(this, origin, direction, out lambda, out normal);
}

/// <summary>The library's ball, as colliders make it: sealed, so that it can be called directly.</summary>
internal sealed class PlainSphere : SphereShape
{
    public PlainSphere(float radius)
        : base(radius)
    {
    }

    /// <summary>A twin of a collider's ball, held by the library in place of its placement.</summary>
    public PlainSphere(PlainSphere of, ColliderShape placed)
        : base(of.Radius)
    {
        Placed = placed;
    }

    /// <summary>For a twin, the placement it stands in for.</summary>
    public ColliderShape? Placed { get; }

    // Rays meet the ball as they met its placement, by the library's general cast rather than the ball's own.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => NarrowPhase.RayCast<RigidBodyShape>(this, origin, direction, out lambda, out normal);
}
