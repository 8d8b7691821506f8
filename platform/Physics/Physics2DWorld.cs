/*
 * Moves the non-kinematic flat bodies and turns collider overlaps into enter, stay and exit calls,
 * without pushing touching bodies apart. The engine's physics step event drives Step, which moves
 * bodies, tests collider pairs, delivers notifications and only then drops the pairs that ended.
 * The pairs dictionary and pairList hold the same Pair objects, so both must change together.
 * Comparing Pair.Seen with the step's stamp tells a current touch from an ended one.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The flat physics of one engine: moves flat bodies under gravity and reports touches between flat
/// colliders (at least one of them on a body) after each physics step, in a stable order.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<Pair> pairList = new();

    // Each collider's body for the current step, looked up once rather than once per pair.
    private readonly List<Rigidbody2D?> owners = new();
    private int nextSerial;
    private int stamp;

    private Physics2DWorld(Engine engine)
    {
        engine.PhysicsStep += Step;
    }

    /// <summary>The flat physics of an engine, made on first use.</summary>
    public static Physics2DWorld For(Engine engine) => engine.Service(static e => new Physics2DWorld(e));

    /// <summary>The flat physics of the current engine.</summary>
    public static Physics2DWorld Current => For(Engine.Current);

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal void Add(Rigidbody2D b)
    {
        if (!bodies.Contains(b))
        {
            bodies.Add(b);
        }
    }

    internal void Remove(Rigidbody2D b) => bodies.Remove(b);

    internal void Add(Collider2D c)
    {
        // Zero means not yet numbered; a collider removed and added again keeps its serial and so
        // returns to its old place in the order.
        if (c.Serial == 0)
        {
            c.Serial = ++nextSerial;
        }

        var i = colliders.Count;
        while (i > 0 && colliders[i - 1].Serial > c.Serial)
        {
            i--;
        }

        colliders.Insert(i, c);
    }

    internal void Remove(Collider2D c) => colliders.Remove(c);

    private void Step(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic)
            {
                continue;
            }

            // Velocity changes before position, so the step already moves with the new value: from
            // rest, with default gravity, scale 1 and dt 0.02, velocity becomes -0.1962 and the
            // body drops 0.003924.
            b.Velocity += Gravity * b.GravityScale * dt;
            var t = b.Transform;
            t.Position += new Vector3(b.Velocity * dt, 0f);
            if (b.AngularVelocity != 0f)
            {
                t.Rotate(new Vector3(0f, 0f, b.AngularVelocity * dt), Space.World);
            }
        }

        stamp++;
        // An owner has the same index as its collider; handlers run only after the pair loops, so
        // colliders they add or remove cannot shift these indexes midway.
        owners.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            owners.Add(colliders[i].AttachedRigidbody);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var ra = owners[i];
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var c = colliders[j];
                var rc = owners[j];
                if ((ra is null && rc is null) || (ra is not null && ReferenceEquals(ra, rc)))
                {
                    continue;
                }

                if (Overlap(a, c, out var point, out var normal))
                {
                    // Colliders are sorted by serial, so the lower one comes first and a pair gets
                    // the same key each step: serials 3 and 7 give 12884901895.
                    var key = ((long)a.Serial << 32) | (uint)c.Serial;
                    if (!pairs.TryGetValue(key, out var p))
                    {
                        p = new Pair(key, new Collision2D(a, c), new Collision2D(c, a));
                        pairs.Add(key, p);
                        InsertByKey(p);
                    }

                    p.Seen = stamp;
                    var va = ra?.Velocity ?? Vector2.Zero;
                    var vc = rc?.Velocity ?? Vector2.Zero;
                    // The normal runs from a to c, so a's record takes it reversed to point at its
                    // receiver. Velocity is the other's minus the receiver's: a moving at (2, 0)
                    // against a bodiless c gets (-2, 0).
                    p.ForA.Contact = new ContactPoint2D(point, -normal);
                    p.ForB.Contact = new ContactPoint2D(point, normal);
                    p.ForA.RelativeVelocity = vc - va;
                    p.ForB.RelativeVelocity = va - vc;
                }
            }
        }

        for (var i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            // A pair that touches for two steps and then parts gives enter, stay, exit; the exit
            // still carries the contact of the last touch.
            var phase = p.Seen != stamp ? PhysicsMessages.CollisionExit2D : p.Entered ? PhysicsMessages.CollisionStay2D : PhysicsMessages.CollisionEnter2D;
            p.Entered = true;
            Deliver(p.ForA, phase);
            Deliver(p.ForB, phase);
        }

        // Runs backwards so that RemoveAt does not skip an entry, and after delivery because an
        // ended pair still needs its exit call.
        for (var i = pairList.Count - 1; i >= 0; i--)
        {
            if (pairList[i].Seen != stamp)
            {
                pairs.Remove(pairList[i].Key);
                pairList.RemoveAt(i);
            }
        }
    }

    // Pairs are reported in key order; a new one goes straight to its place.
    private void InsertByKey(Pair p)
    {
        var i = pairList.Count;
        while (i > 0 && pairList[i - 1].Key > p.Key)
        {
            i--;
        }

        pairList.Insert(i, p);
    }

    // Touch test on world-aligned boxes and circles; the normal points from a to b.
    private static bool Overlap(Collider2D a, Collider2D b, out Vector2 point, out Vector2 normal)
    {
        var ca = a.WorldCenter;
        var cb = b.WorldCenter;
        var d = cb - ca;
        var radiusA = a.CircleRadius;
        var radiusB = b.CircleRadius;
        // Used only when both radii are non-negative; a circle against a box is tested by half
        // extents below.
        if (radiusA >= 0f && radiusB >= 0f)
        {
            var dist = d.Length();
            // Coincident centres give no direction, so up stands in and a division by zero is
            // avoided.
            normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
            point = ca + (normal * radiusA);
            return dist <= radiusA + radiusB;
        }

        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        var overlapX = ea.X + eb.X - MathF.Abs(d.X);
        var overlapY = ea.Y + eb.Y - MathF.Abs(d.Y);
        // The axis with the smaller overlap gives the normal, a tie going to Y: half extents of 1
        // with centres (1.5, 0.2) apart overlap by 0.5 and 1.8, giving (1, 0).
        normal = overlapX < overlapY ? new Vector2(MathF.Sign(d.X) == 0 ? 1f : MathF.Sign(d.X), 0f) : new Vector2(0f, MathF.Sign(d.Y) == 0 ? 1f : MathF.Sign(d.Y));
        point = Vector2.Clamp(cb, ca - ea, ca + ea);
        return overlapX >= 0f && overlapY >= 0f;
    }

    private static void Deliver(Collision2D record, int bit)
    {
        var self = record.OtherCollider;
        if (self.IsDestroyed || !self.HasSceneObject)
        {
            return;
        }

        self.Listeners.Refresh(self.SceneObject, self.AttachedRigidbody?.SceneObject);
        if ((self.Listeners.Mask & bit) == 0)
        {
            return;
        }

        var items = self.Listeners.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var b = items[i];
            // Checked again for each listener, as an earlier handler may have destroyed or
            // disabled this one.
            if (b.IsDestroyed || !b.Live || (self.Listeners.MaskAt(i) & bit) == 0)
            {
                continue;
            }

            try
            {
                switch (bit)
                {
                    case PhysicsMessages.CollisionEnter2D:
                        b.OnCollisionEnter2D(record);
                        break;
                    case PhysicsMessages.CollisionStay2D:
                        b.OnCollisionStay2D(record);
                        break;
                    default:
                        b.OnCollisionExit2D(record);
                        break;
                }
            }
            catch (Exception e)
            {
                // Logging here lets the remaining listeners and pairs still get their calls after
                // one handler throws.
                Log.Exception(e);
            }
        }
    }

    private sealed class Pair
    {
        public Pair(long key, Collision2D forA, Collision2D forB)
        {
            Key = key;
            ForA = forA;
            ForB = forB;
        }

        public long Key { get; }

        public Collision2D ForA { get; }

        public Collision2D ForB { get; }

        public int Seen;

        public bool Entered;
    }
}
