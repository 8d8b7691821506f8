/*
 * Finds which colliders overlap or touch after a step and tells their behaviours when that begins,
 * lasts and ends. DetectAndNotify drives it: DetectTriggers and DetectContacts call Touch, which
 * stamps a ContactPair as seen in this step, and then the sorted pairs are walked and Send and
 * Deliver call the hooks. A pair that was not stamped gets its exit and goes back to the pool. The
 * stamp has to move on before each run, or pairs that ended would still look touched.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

// Trigger overlaps and solid contacts, tracked per pair of colliders and reported after each step.
public sealed partial class PhysicsWorld
{
    // Room for the pairs of a busy level from the start, so that new contacts make no garbage.
    private const int WarmPairs = 64;

    /// <summary>
    /// The dictionary finds a pair by key and the list gives the order of notification. Both hold
    /// the same pairs, so adding or removing must change both.
    /// </summary>
    private readonly Dictionary<long, ContactPair> pairs = new(WarmPairs * 4);
    private readonly List<ContactPair> pairList = new(WarmPairs * 4);
    private readonly Stack<ContactPair> pairPool = MakePairPool();
    private readonly List<IDynamicTreeProxy> candidates = new(WarmPairs);
    private bool pairsUnsorted;
    private int stamp;

    // The colliders in the world whose behaviours (or their body's) want collision messages: only their
    // contacts are looked at. Found again when a collider comes or goes, or anything in a scene changed
    // (a listener added or removed).
    private readonly List<Collider> listening = new();
    /// <summary>
    /// Scene version at the last scan. The stale flag starts out true, so the first scan runs
    /// whatever the version is.
    /// </summary>
    private long listeningAt = -1;
    private bool listeningStale = true;

    private static readonly Comparison<ContactPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Number of touching or overlapping pairs being tracked.</summary>
    public int PairCount => pairList.Count;

    /// <summary>Sends enter, stay and exit for what touched during this step (the stamp was moved on when it began).</summary>
    private void DetectAndNotify()
    {
        // Both detections finish before any hook runs, so a handler sees the state of the whole
        // step and not a half-built list.
        DetectTriggers();
        DetectContacts();
        if (pairList.Count == 0)
        {
            return;
        }

        // Sorting by key makes the order of calls depend on collider serials, not on the order in
        // which the library found the contacts. Only new pairs can upset the order, as the removal
        // below keeps it.
        if (pairsUnsorted)
        {
            pairList.Sort(ByKey);
            pairsUnsorted = false;
        }

        // Handlers may disable, destroy or add colliders: pairs only change at the next detection.
        var removed = 0;
        for (var i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.Seen == stamp)
            {
                if (!p.Entered)
                {
                    // Set before sending, so the next step in which the pair is seen sends stay
                    // and not a second enter.
                    p.Entered = true;
                    Send(p, 0);
                }
                else
                {
                    Send(p, 1);
                }
            }
            else
            {
                if (p.Entered)
                {
                    // The points are left from the last step of touching, so they are emptied
                    // before the exit hook gets the record.
                    p.ForA?.ClearContacts();
                    p.ForB?.ClearContacts();
                    Send(p, 2);
                }

                // Only marked here, because taking it out now would shift the list under the loop.
                p.Removed = true;
                removed++;
            }
        }

        if (removed > 0)
        {
            // Closes the gaps in place and keeps the order: with P, Q, R and Q removed, P stays at
            // 0, R moves to 1, w ends at 2 and the last slot is cut off.
            var w = 0;
            for (var i = 0; i < pairList.Count; i++)
            {
                var p = pairList[i];
                if (p.Removed)
                {
                    pairs.Remove(p.Key);
                    p.Reset();
                    pairPool.Push(p);
                }
                else
                {
                    pairList[w++] = p;
                }
            }

            pairList.RemoveRange(w, pairList.Count - w);
        }
    }

    /// <summary>
    /// Static because a field initialiser calls it. Pairs made here have both collision records
    /// already; those made later, when the pool is empty, get theirs in Record.
    /// </summary>
    private static Stack<ContactPair> MakePairPool()
    {
        var pool = new Stack<ContactPair>(WarmPairs * 4);
        for (var i = 0; i < WarmPairs; i++)
        {
            // Bound to their colliders when the pair is taken.
            pool.Push(new ContactPair { ForA = new Collision(null!, null!), ForB = new Collision(null!, null!) });
        }

        return pool;
    }

    /// <summary>
    /// Finds or makes the pair for two colliders and stamps it as seen in this step. The arguments
    /// may come in either order, since the lower serial becomes A.
    /// </summary>
    private ContactPair Touch(Collider x, Collider y, bool trigger)
    {
        var a = x.Serial < y.Serial ? x : y;
        var b = ReferenceEquals(a, x) ? y : x;
        // The lower serial sits in the high bits, the other one below it and the kind in bit 0.
        // Serials 3 and 7 give 3 * 2^33 + 14 = 25769803790 for a contact and 25769803791 for a
        // trigger, so the two kinds are tracked apart.
        var key = ((long)a.Serial << 33) | ((long)b.Serial << 1) | (trigger ? 1L : 0L);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.Key = key;
            p.A = a;
            p.B = b;
            p.Trigger = trigger;

            // A pair taken from the pool keeps its records from before, set here for the new colliders.
            p.ForA?.Bind(a, b);
            p.ForB?.Bind(b, a);
            pairs.Add(key, p);
            pairList.Add(p);
            pairsUnsorted = true;
        }

        // Done for old and new pairs alike; without it DetectAndNotify would send an exit.
        p.Seen = stamp;
        return p;
    }

    /// <summary>
    /// Looks up box candidates for each trigger in the library's tree, drops the pairs that must
    /// not report, and tests the rest with their real shapes.
    /// </summary>
    private void DetectTriggers()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var placed = t.Shape;
            // A trigger whose shape is not on a library body has no pose to test with.
            if (placed?.Held is not { RigidBody: { } tb } ts)
            {
                continue;
            }

            var box = ts.WorldBoundingBox;
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            var tLayer = t.SceneObject.Layer;
            for (var k = 0; k < candidates.Count; k++)
            {
                if (ColliderShape.Of(candidates[k]) is not { } op || ReferenceEquals(op, placed))
                {
                    continue;
                }

                var os = op.Held;
                var o = op.Owner;
                if (o.Owner is null && t.Owner is null)
                {
                    // Two static volumes never report each other.
                    continue;
                }

                // Colliders of one body do not report each other, nor do layers that are set not
                // to collide.
                if ((o.Owner is not null && ReferenceEquals(o.Owner, t.Owner)) || !LayersCollide(tLayer, o.SceneObject.Layer))
                {
                    continue;
                }

                // Two overlapping triggers find each other in both passes. With serials 4 and 9
                // the pair is recorded in the pass of 4 and skipped in the pass of 9.
                if (o.IsTrigger && o.Serial < t.Serial)
                {
                    // The other trigger's own pass reports this pair.
                    continue;
                }

                var ob = os.RigidBody;
                var tpos = tb.Position;
                var tori = tb.Orientation;
                var opos = ob.Position;
                var oori = ob.Orientation;
                // Overlapping boxes do not prove that the shapes meet, so the narrow test decides.
                if (NarrowPhase.Overlap(ts, os, tori, oori, tpos, opos))
                {
                    Touch(t, o, true);
                }
            }
        }
    }

    /// <summary>
    /// Changes to byShape go together with the stale flag, because the listening list is built from
    /// its values.
    /// </summary>
    private void MapShape(ulong id, Collider c)
    {
        byShape[id] = c;
        listeningStale = true;
    }

    private void UnmapShape(ulong id)
    {
        byShape.Remove(id);
        listeningStale = true;
    }

    /// <summary>
    /// Rebuilds the listening list only if the scene version or the shape map changed since the
    /// last scan, so a quiet step costs two comparisons.
    /// </summary>
    private void FindListening()
    {
        var now = SceneChanges.Version;
        if (now == listeningAt && !listeningStale)
        {
            return;
        }

        // The version was read before the scan, so a change made during it leads to another scan
        // next time.
        listeningAt = now;
        listeningStale = false;
        listening.Clear();
        foreach (var c in byShape.Values)
        {
            RefreshListeners(c);
            if (Listens(c))
            {
                listening.Add(c);
            }
        }
    }

    /// <summary>
    /// Trigger and 2D hooks do not count here, as DetectContacts records solid 3D contacts only.
    /// </summary>
    private static bool Listens(Collider c) => (c.Listeners.Mask & PhysicsMessages.Collision3D) != 0;

    /// <summary>Records the touching points of every contact a listening collider has.</summary>
    private void DetectContacts()
    {
        FindListening();
        for (var i = 0; i < listening.Count; i++)
        {
            var c = listening[i];
            if (c.Shape?.Held is not { RigidBody: { } body } shape)
            {
                continue;
            }

            // One body can carry several shapes and its contact list covers them all, so this id
            // picks out the contacts of this collider.
            var id = shape.ShapeId;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // The arbiter exists but none of its contact points is in use, so nothing is
                // recorded.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }

                // The body's other shapes have contacts of their own; a pair of listeners is recorded once,
                // from the side made first.
                Collider? c1;
                Collider? c2;
                // Keeps c1 and c2 in the library's order, which the signs in Record depend on. If
                // colliders 3 and 8 both listen, 8 skips the contact and 3 records it; if only 8
                // listens, 8 records it.
                if (cd.Key.Key1 == id)
                {
                    c1 = c;
                    if (!byShape.TryGetValue(cd.Key.Key2, out c2) || (Listens(c2) && c2.Serial < c.Serial))
                    {
                        continue;
                    }
                }
                else if (cd.Key.Key2 == id)
                {
                    c2 = c;
                    if (!byShape.TryGetValue(cd.Key.Key1, out c1) || (Listens(c1) && c1.Serial < c.Serial))
                    {
                        continue;
                    }
                }
                else
                {
                    continue;
                }

                Record(ref cd, c1, c2);
            }
        }
    }

    /// <summary>
    /// Refills both records of a pair from the library's contact data, so a stay hook gets the
    /// points of this step and not a growing list.
    /// </summary>
    private void Record(ref ContactData cd, Collider c1, Collider c2)
    {
        var p = Touch(c1, c2, false);
        // The library's first shape need not be the collider with the lower serial, so the normals
        // may have to be swapped.
        var firstIsA = ReferenceEquals(p.A, c1);
        p.ForA ??= new Collision(p.A, p.B);
        p.ForB ??= new Collision(p.B, p.A);
        p.ForA.ClearContacts();
        p.ForB.ClearContacts();
        var pos1 = cd.Body1.Data.Position;
        var pos2 = cd.Body2.Data.Position;
        AddContact(p, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, pos1, pos2, firstIsA);
        AddContact(p, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, pos1, pos2, firstIsA);
        AddContact(p, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, pos1, pos2, firstIsA);
        AddContact(p, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, pos1, pos2, firstIsA);

        // On the first step of a contact the velocities from before the impact tell how hard it was.
        var entering = !p.Entered;
        var va = VelocityOf(p.A, entering);
        var vb = VelocityOf(p.B, entering);
        // Each record holds the other side's velocity as seen from its own. If A falls at (0, -5,
        // 0) on a fixed B, the record for A gets (0, 5, 0) and the one for B gets (0, -5, 0).
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
    }

    /// <summary>
    /// Adds one contact slot to both records, or nothing if its usage bit is off. The offsets are
    /// relative to the bodies' positions, and the reported point is midway between the two surface
    /// points.
    /// </summary>
    private static void AddContact(ContactPair p, ref ContactData.Contact c, uint used, JVector pos1, JVector pos2, bool firstIsA)
    {
        if (used == 0)
        {
            return;
        }

        var p1 = (pos1 + c.RelativePosition1).ToV();
        var p2 = (pos2 + c.RelativePosition2).ToV();
        var point = (p1 + p2) * 0.5f;

        // The library's normal points from the first shape to the second.
        var n = c.Normal.ToV();
        // Negative when the shapes overlap: with the normal pointing up, a first point at height 0
        // and a second at -0.02 give -0.02.
        var separation = Vector3.Dot(p2 - p1, n);
        var towardsFirst = -n;
        // Each record's normal points towards the collider that the record is for.
        if (firstIsA)
        {
            p.ForA!.AddContact(point, towardsFirst, separation);
            p.ForB!.AddContact(point, n, separation);
        }
        else
        {
            p.ForA!.AddContact(point, n, separation);
            p.ForB!.AddContact(point, towardsFirst, separation);
        }
    }

    /// <summary>
    /// A collider without a body in the world counts as standing still. Only the linear velocity is
    /// used, so spin adds nothing.
    /// </summary>
    private static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        var b = c.Owner;
        if (b?.Body is null)
        {
            return Vector3.Zero;
        }

        return beforeStep ? b.PreStepVelocity : b.Body.Velocity.ToV();
    }

    private static void RefreshListeners(Collider c)
    {
        // The refresh reads the scene object, so a collider that is destroyed or has none keeps
        // its old listener cache.
        if (c.IsDestroyed || !c.HasSceneObject)
        {
            return;
        }

        c.Listeners.Refresh(c.SceneObject, c.Owner?.SceneObject);
    }

    /// <summary>Sends one phase (0 enter, 1 stay, 2 exit) of a pair to both sides.</summary>
    private static void Send(ContactPair p, int phase)
    {
        // The side with the lower serial hears first.
        Deliver(p.A, p.B, p.ForA, p.Trigger, phase);
        Deliver(p.B, p.A, p.ForB, p.Trigger, phase);
    }

    /// <summary>
    /// Calls the hook for one kind and phase on the behaviours listening for self, passing the
    /// other collider for triggers and the record for collisions.
    /// </summary>
    private static void Deliver(Collider self, Collider other, Collision? record, bool trigger, int phase)
    {
        // Refreshed for each delivery, since a handler that ran just before may have added or
        // removed listeners.
        RefreshListeners(self);
        var bit = trigger
            ? phase switch { 0 => PhysicsMessages.TriggerEnter, 1 => PhysicsMessages.TriggerStay, _ => PhysicsMessages.TriggerExit }
            : phase switch { 0 => PhysicsMessages.CollisionEnter, 1 => PhysicsMessages.CollisionStay, _ => PhysicsMessages.CollisionExit };
        var cache = self.Listeners;
        if ((cache.Mask & bit) == 0)
        {
            return;
        }

        var items = cache.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var b = items[i];
            // Checked again for each item, because an earlier handler in this loop may have
            // destroyed or switched off this behaviour.
            if (b.IsDestroyed || !b.Live || (cache.MaskAt(i) & bit) == 0)
            {
                continue;
            }

            // Caught per behaviour, so one failing handler does not keep the others from their
            // message or stop the pair list halfway.
            try
            {
                switch (bit)
                {
                    case PhysicsMessages.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsMessages.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsMessages.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                    case PhysicsMessages.CollisionEnter:
                        // The record is not null here: collision pairs are stamped only through
                        // Record, which fills in both sides.
                        b.OnCollisionEnter(record!);
                        break;
                    case PhysicsMessages.CollisionStay:
                        b.OnCollisionStay(record!);
                        break;
                    default:
                        b.OnCollisionExit(record!);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// The state of one tracked pair from its first touch to its exit, then reused from the pool.
    /// </summary>
    private sealed class ContactPair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public bool Entered;
        public bool Removed;
        /// <summary>
        /// Stamp of the last step in which the pair was detected.
        /// </summary>
        public int Seen;
        public Collision? ForA;
        public Collision? ForB;

        /// <summary>
        /// Lets go of the colliders so that a pooled pair does not name them any longer. Key, kind
        /// and stamp stay, as Touch overwrites them, and the records are kept for reuse.
        /// </summary>
        public void Reset()
        {
            A = null!;
            B = null!;
            Entered = false;
            Removed = false;
        }
    }
}
