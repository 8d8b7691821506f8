using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Slicing;

/// <summary>
/// The sword's edge: passes what the blade's collider touches on to the sword. The edge is a trigger,
/// so it cuts through without shoving anything first; the point of contact is where the blade's axis
/// passes nearest the middle of what it touched, kept inside that thing's bounds.
/// </summary>
public sealed class SwordBlade : Behaviour
{
    public SwordController? m_Sword;

    protected override void OnCreate() => m_Sword ??= GetComponentInParent<SwordController>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Sword.Alive())
        {
            m_Sword.EdgeContact(other, Transform);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (m_Sword.Alive())
        {
            var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : ContactPoint(Transform, collision.Collider);
            m_Sword.Contact(collision.Collider, point);
        }
    }

    /// <summary>Where a blade (a box along its own forward axis) touches a collider.</summary>
    public static Vector3 ContactPoint(Transform blade, Collider other)
    {
        var bounds = other.Bounds;
        var half = blade.TransformVector(new Vector3(0f, 0f, 0.5f));
        var a = blade.Position - half;
        var ab = half * 2f;
        var len = ab.LengthSquared();
        var t = len > 1e-12f ? Math.Clamp(Vector3.Dot(bounds.Center - a, ab) / len, 0f, 1f) : 0.5f;
        return bounds.ClosestPoint(a + (ab * t));
    }
}
