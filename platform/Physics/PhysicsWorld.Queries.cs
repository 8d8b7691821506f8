/*
 * Answers ray casts and ball overlaps from the library's tree of shapes. A query first goes
 * through BeginQuery, which stores the layer mask and trigger choice that Accepts then reads for
 * each candidate. The hit lists, the query sphere and these settings are shared by the whole
 * world, so two queries must not run at the same time. The array versions fill a shared list and
 * hand out a copy.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tetherfall.Platform.Physics;

// Ray casts and overlap tests against the colliders in the world.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<RaycastHit> rayHits = new();
    private readonly List<Collider> overlapHits = new();
    private DynamicTree.RayCastFilterPre? rayFilter;
    private DynamicTree.RayCastFilterPost? rayFromInside;
    private int queryMask;
    private bool queryTriggers;

    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) => x.Distance.CompareTo(y.Distance);
    private static readonly Comparison<Collider> BySerial = static (x, y) => x.Serial.CompareTo(y.Serial);

    /// <summary>
    /// Tests the layer's bit in the mask: layer 8 needs bit 256, and a mask of 0 accepts nothing.
    /// </summary>
    private bool Accepts(Collider c) => (queryMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (queryTriggers || !c.IsTrigger);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // A direction shorter than about a millionth cannot be normalised reliably. The negated
        // comparison turns away NaN as well as zero and negative distances.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        BeginQuery(layerMask, triggers);
        // Made once and kept, which works because it reads the current mask and trigger choice
        // through Accepts instead of capturing them.
        rayFilter ??= proxy => ColliderShape.Of(proxy) is { } cs && Accepts(cs.Owner);

        // A ray that starts inside a collider does not hit that collider.
        rayFromInside ??= static result => !StartsInside(result.Lambda, result.Normal);
        var dir = Vector3.Normalize(direction);
        // NaN is already ruled out, so this only replaces infinity with the largest finite length.
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayFilter, rayFromInside, out var proxy, out var normal, out var lambda)
            || ColliderShape.Of(proxy) is not { } shape)
        {
            return false;
        }

        // The direction has length 1, so lambda is the distance itself.
        hit = new RaycastHit { Point = origin + (dir * lambda), Normal = normal.ToV(), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Emptied before the checks, so a refused ray does not leave old hits behind.
        results.Clear();
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        BeginQuery(layerMask, triggers);
        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        queryHits.Clear();
        // This lookup takes no length and tests only boxes, so each shape is cast against below
        // and compared with maxDistance there.
        world.DynamicTree.Query(queryHits, o, d);
        foreach (var proxy in queryHits)
        {
            if (ColliderShape.Of(proxy) is not { } cs || !Accepts(cs.Owner))
            {
                continue;
            }

            if (cs.Held.RayCast(o, d, out var n, out var lambda) && lambda <= maxDistance && !StartsInside(lambda, n))
            {
                results.Add(new RaycastHit { Point = origin + (dir * lambda), Normal = n.ToV(), Distance = lambda, Collider = cs.Owner });
            }
        }

        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// Tells a start inside a shape by a distance of zero together with a zero normal. A hit at
    /// distance zero with a real normal still counts.
    /// </summary>
    private static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, rayHits, maxDistance, layerMask, triggers);
        return rayHits.ToArray();
    }

    /// <summary>Colliders touching a ball, in the order they came into the world, into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        BeginQuery(layerMask, triggers);
        // A negative radius is treated as zero.
        var r = MathF.Max(radius, 0f);
        var c = center.ToJ();
        // The smallest box around the ball: radius 2 at x = 1 spans -1 to 3 on that axis.
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        // One query sphere per world, resized per query: overlap tests run every blast and must not allocate.
        var sphere = querySphere ??= new SphereShape(1f);
        // The sphere shape keeps a tiny radius even for a zero query, which then acts nearly as a
        // point test.
        sphere.Radius = MathF.Max(r, 1e-4f);
        var identity = JQuaternion.Identity;
        foreach (var proxy in queryHits)
        {
            // The shape's pose comes from its body, so one without a body is passed over.
            if (ColliderShape.Of(proxy) is not { } cs || !Accepts(cs.Owner) || cs.Held.RigidBody is not { } body)
            {
                continue;
            }

            var pos = body.Position;
            var ori = body.Orientation;
            // Drops candidates that reach only into a corner of the box and not into the ball.
            if (NarrowPhase.Overlap(sphere, cs.Held, identity, ori, c, pos))
            {
                results.Add(cs.Owner);
            }
        }

        // The tree returns candidates in its own order; sorting by serial makes the result
        // repeatable.
        results.Sort(BySerial);
        return results.Count;
    }

    private SphereShape? querySphere;

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        OverlapSphere(center, radius, overlapHits, layerMask, triggers);
        return overlapHits.ToArray();
    }
}
