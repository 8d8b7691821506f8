using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// What a collider touched, as seen from the receiving side: the other collider, its body, the contact
/// points and how fast the other moved relative to this one. One record is kept per touching pair and
/// updated every step, so it is safe to read later but its contents change; once the pair has parted,
/// the record is reused for a pair that touches later.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    internal Collision(Collider self, Collider other) => Bind(self, other);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or none if it is static.</summary>
    public Rigidbody? Rigidbody => Collider.Owner;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body minus that of this one; on entering, taken from before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {ContactCount} contact points.");
        }

        return contacts[index];
    }

    internal void ClearContacts() => ContactCount = 0;

    /// <summary>Makes the record stand for another pair.</summary>
    internal void Bind(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        ContactCount = 0;
        RelativeVelocity = Vector3.Zero;
    }

    internal void AddContact(Vector3 point, Vector3 normal, float separation)
    {
        if (ContactCount < contacts.Length)
        {
            contacts[ContactCount++] = new ContactPoint(point, normal, separation, ThisCollider, Collider);
        }
    }
}
