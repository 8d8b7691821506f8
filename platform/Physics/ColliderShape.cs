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

    // What the pair filter asks of the collider, copied here and onto the twin when the shape is placed,
    // when the collider's layer is seen to change at the start of a step and when its body gains or loses a
    // body it passes through: the filter runs for every pair of shapes whose boxes overlap, every library
    // step, and reads the shape the library handed it, not the collider, its object or its body.
    public PairFacts Facts;

    /// <summary>Copies the collider's body, layer (as last seen), trigger flag and whether its body passes through any other.</summary>
    public void Mirror()
    {
        var body = Owner.Owner;
        Facts = new PairFacts(body, Owner.CachedLayer, Owner.IsTrigger, body?.PassesSome ?? false);
        switch (twin)
        {
            case PlainBox box:
                box.Facts = Facts;
                break;
            case PlainSphere ball:
                ball.Facts = Facts;
                break;
        }
    }

    /// <summary>The pair facts of a shape the library hands out (<see cref="PairFacts.None"/> for a shape of no collider).</summary>
    public static ref readonly PairFacts FactsOf(IDynamicTreeProxy proxy)
    {
        if (proxy is PlainBox box)
        {
            return ref box.Facts;
        }

        if (proxy is ColliderShape placed)
        {
            return ref placed.Facts;
        }

        if (proxy is PlainSphere ball)
        {
            return ref ball.Facts;
        }

        return ref PairFacts.None;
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

    /// <summary>For a twin, what the pair filter asks (copied from its placement).</summary>
    public PairFacts Facts;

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

    /// <summary>For a twin, what the pair filter asks (copied from its placement).</summary>
    public PairFacts Facts;

    // Rays meet the ball as they met its placement, by the library's general cast rather than the ball's own.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => NarrowPhase.RayCast<RigidBodyShape>(this, origin, direction, out lambda, out normal);
}

/// <summary>What the pair filter asks of a collider's shape: its body, layer, trigger flag, and whether the body passes through any other.</summary>
internal readonly record struct PairFacts(Rigidbody? Body, int Layer, bool Trigger, bool PassesSome)
{
    /// <summary>The facts of a shape of no collider.</summary>
    public static readonly PairFacts None;

    /// <summary>Whether these are a collider's (copied from it, not the empty facts).</summary>
    public bool OfCollider { get; } = true;
}
