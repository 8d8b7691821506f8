/*
 * Builds floors, boxes and static boxes for the physics tests, and supplies two behaviours that
 * record contacts. The builders return the collider or body, from which a test reaches the object;
 * the recorders are added to an object before stepping and read afterwards.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The y given is the height of the top surface: the slab is 1 m thick, so its centre goes half
    /// a metre lower.
    /// </summary>
    public static BoxCollider Floor(float y = 0f, int layer = 0)
    {
        var o = new SceneObject("Floor") { Layer = layer };
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(40f, 1f, 40f);
        return c;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, int layer = 0, Transform? parent = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent is not null)
        {
            // Parenting comes before the position is set, so the position given is the one that
            // stands in the end.
            o.Transform.SetParent(parent, false);
        }

        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var b = o.AddComponent<Rigidbody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>
    /// Gets no Rigidbody, which is what keeps it in place.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}

/// <summary>Writes down every contact notification it gets.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled together with Events, so the same index in both lists belongs to the same
    /// notification.
    /// </summary>
    public readonly List<Collider> Others = new();
    public Collision? FirstEnter;
    public Vector3 FirstPoint;
    public Vector3 FirstNormal;
    public Vector3 FirstRelativeVelocity;

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note("CollisionEnter", collision.Collider);
        if (FirstEnter is null)
        {
            // Point, normal and velocity are copied during the callback, so a test reads the
            // values of the first touch however many follow.
            FirstEnter = collision;
            FirstPoint = collision.GetContact(0).Point;
            FirstNormal = collision.GetContact(0).Normal;
            FirstRelativeVelocity = collision.RelativeVelocity;
        }
    }

    protected internal override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);

    /// <summary>
    /// The colon makes the whole kind match: "CollisionEnter" finds "CollisionEnter:Floor", while
    /// "Collision" finds nothing.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    private void Note(string kind, Collider other)
    {
        Events.Add(kind + ":" + other.Name);
        Others.Add(other);
    }
}

/// <summary>Counts what is inside a trigger the way the game's counting trigger does.</summary>
internal sealed class InsideCounter : Behaviour
{
    public readonly List<Collider> Inside = new();
    public int ExitsAtZero;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // A repeated enter for the same collider is ignored, so one exit is enough to take it out
        // again.
        if (!Inside.Contains(other))
        {
            Inside.Add(other);
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        // Counts only a removal that empties the list. With A and B inside, A leaving adds nothing
        // and B leaving adds one; an exit without an earlier enter is ignored, since Remove
        // returns false.
        if (Inside.Remove(other) && Inside.Count == 0)
        {
            ExitsAtZero++;
        }
    }
}
