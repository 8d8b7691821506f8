using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Navigation;

/// <summary>
/// Walks its object to a destination on the ground plane: it keeps its height, speeds up to
/// <see cref="speed"/> by <see cref="acceleration"/>, turns to face where it goes, slows down in time
/// to halt at <see cref="stoppingDistance"/>, and then has arrived. On baked ground it follows the
/// grid's path round what stands in the way (<see cref="NavigationWorld"/>); off it, or with
/// <see cref="usePathfinding"/> off, it goes in a straight line. On the way it steers round the other
/// agents: it picks, among headings near the one it wants, the velocity that keeps clear of them
/// longest, and it never stands inside another one.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    public float speed = 3.5f;

    /// <summary>Units per second squared, for starting and stopping.</summary>
    public float acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>The agent's size on the ground, for keeping clear of the others.</summary>
    public float radius = 0.35f;

    /// <summary>Finds its way over the baked ground; off, it walks straight at the destination.</summary>
    public bool usePathfinding = true;

    /// <summary>Steers round the other agents.</summary>
    public bool avoidOthers = true;

    /// <summary>Seconds ahead a meeting with another agent is foreseen and steered round.</summary>
    public float avoidanceHorizon = 1.5f;

    /// <summary>Closer than this the agent counts as there, whatever its stopping distance.</summary>
    public const float ArrivalTolerance = 0.01f;

    private const float Clearance = 0.05f;

    // A corner this near counts as passed (kept small: cutting it short would graze what it goes round).
    private const float CornerReach = 0.12f;

    // Headings tried against the one wanted, in degrees: right of the way first, so two agents meeting head on both pass on their right.
    private static readonly float[] Turns = { 0f, 15f, -15f, 30f, -30f, 50f, -50f, 75f, -75f, 105f, -105f };
    private static readonly float[] Paces = { 1f, 0.6f, 0.3f };

    private Vector3 destination;
    private bool hasPath;
    private bool isStopped;
    private float currentSpeed;
    private Vector3 velocity;
    private readonly List<Vector3> corners = new();
    private int corner;
    private NavGrid? grid;
    private NavigationWorld? world;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;

    /// <summary>The corners of the way ahead (the destination last); the first ones are already behind once passed.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Whether the way goes over a baked grid (otherwise it is a straight line).</summary>
    public bool OnGrid => grid is not null;

    /// <summary>Holds the agent where it is without forgetting the destination.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value)
            {
                currentSpeed = 0f;
                velocity = Vector3.Zero;
            }
        }
    }

    public Vector3 Velocity => velocity;

    /// <summary>Distance left along the way on the ground plane; infinity without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath)
            {
                return float.PositiveInfinity;
            }

            var from = Transform.Position;
            var total = 0f;
            for (var i = corner; i < corners.Count; i++)
            {
                total += Flat(corners[i] - from).Length();
                from = corners[i];
            }

            return total + Flat(destination - from).Length();
        }
    }

    /// <summary>Has a destination and stands within the stopping distance of it.</summary>
    public bool HasArrived => hasPath && Arrives(Flat(destination - Transform.Position).Length());

    // Once there, a nudge from a passing agent does not send it back: it stays arrived within a little slack.
    private bool Arrives(float distanceLeft)
        => distanceLeft <= stoppingDistance + ArrivalTolerance + (arrivedRaised ? ArrivedSlack : 0f);

    /// <summary>How far an agent that has arrived may be nudged and still count as there.</summary>
    public const float ArrivedSlack = 0.25f;

    /// <summary>Raised once when the agent reaches its destination.</summary>
    public event Action<NavigationAgent>? Arrived;

    private bool arrivedRaised;

    protected internal override void OnEnable()
    {
        world = NavigationWorld.Current;
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
        velocity = Vector3.Zero;
    }

    /// <summary>
    /// Sets out for <paramref name="target"/>. On baked ground the way is searched at once; false (and no
    /// destination) when no walk reaches the target from where the agent stands.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        corners.Clear();
        corner = 0;
        grid = null;
        arrivedRaised = false;
        if (usePathfinding && !PlanOverGrid(target))
        {
            hasPath = false;
            return false;
        }

        destination = target;
        hasPath = true;
        return true;
    }

    // False only when the agent stands on baked ground and the target cannot be reached over it; off the
    // ground (no grid, or an agent somewhere no floor was found) the way is the straight line.
    private bool PlanOverGrid(Vector3 target)
    {
        var from = Transform.Position;
        var g = (world ?? NavigationWorld.Current).GridFor(from, target);
        var snap = MathF.Max(radius, g.CellSize) * 2f;
        if (!g.NearestWalkable(from, snap, out var start))
        {
            return true;
        }

        if (!g.NearestWalkable(target, snap, out var end) || !g.FindPath(start, end, corners))
        {
            corners.Clear();
            return false;
        }

        grid = g;

        // The grid's last corner is the cell nearest the target; the target itself is the destination.
        if (corners.Count > 0)
        {
            corners.RemoveAt(corners.Count - 1);
        }

        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        corners.Clear();
        corner = 0;
        grid = null;
    }

    /// <summary>Puts the agent somewhere at once, keeping its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the agent by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        velocity = Vector3.Zero;
        if (!hasPath || isStopped || dt <= 0f)
        {
            KeepApart();
            return;
        }

        var position = Transform.Position;

        // Corners passed (or brushed past: another agent may have pushed this one aside) give way to the next.
        while (corner < corners.Count && Flat(corners[corner] - position).Length() <= CornerReach)
        {
            corner++;
        }

        var aim = corner < corners.Count ? corners[corner] : destination;
        var offset = Flat(aim - position);
        var toEnd = Flat(destination - position).Length();
        var stopAt = stoppingDistance + ArrivalTolerance;
        if (Arrives(toEnd))
        {
            // Within the tolerance: close the last hair so that the agent stands exactly where asked.
            if (updatePosition && toEnd <= stopAt && toEnd > stoppingDistance && toEnd > 0f)
            {
                var o = Flat(destination - position);
                Transform.Position = position + o / toEnd * (toEnd - stoppingDistance);
            }

            currentSpeed = 0f;
            RaiseArrived();
            return;
        }

        // Brake when the distance left is what it takes to stop from this speed.
        var left = RemainingDistance - stoppingDistance;
        var brakeSpeed = acceleration > 0f ? MathF.Sqrt(2f * acceleration * MathF.Max(0f, left)) : speed;
        var wanted = MathF.Min(speed, brakeSpeed);
        currentSpeed = acceleration > 0f ? GameMath.MoveTowards(currentSpeed, wanted, acceleration * dt) : wanted;

        // Never creep: a minimum pace finishes the last bit of a braked approach.
        var pace = MathF.Max(currentSpeed, MathF.Min(speed, 0.1f));
        var distance = offset.Length();
        var direction = distance > 1e-6f ? offset / distance : Vector3.Zero;
        var legLeft = corner < corners.Count ? distance : MathF.Max(0f, toEnd - stoppingDistance);
        var preferred = direction * MathF.Min(pace, legLeft / dt);
        var chosen = avoidOthers ? Avoid(position, preferred) : preferred;

        var next = position + chosen * dt;
        if (grid is not null && !grid.IsWalkable(next) && grid.IsWalkable(position))
        {
            // Slide along the edge rather than step off the ground.
            var alongX = position with { X = next.X };
            var alongZ = position with { Z = next.Z };
            next = grid.IsWalkable(alongX) ? alongX : grid.IsWalkable(alongZ) ? alongZ : position;
        }

        velocity = (next - position) / dt;
        if (updatePosition)
        {
            Transform.Position = next;
            KeepApart();
        }

        var heading = velocity.LengthSquared() > 1e-4f ? Vector3.Normalize(velocity) : direction;
        if (updateRotation && heading != Vector3.Zero)
        {
            var look = Euler.LookRotation(heading, Vector3.UnitY);
            var angle = Euler.Angle(Transform.Rotation, look);
            var maxTurn = angularSpeed * dt;
            Transform.Rotation = angle <= maxTurn || angle < 1e-3f ? look : Quaternion.Slerp(Transform.Rotation, look, maxTurn / angle);
        }

        if (Flat(destination - Transform.Position).Length() <= stopAt)
        {
            currentSpeed = 0f;
            RaiseArrived();
        }
    }

    /// <summary>
    /// The velocity near <paramref name="preferred"/> that keeps clear of the other agents: each heading
    /// and pace tried is scored by how far it turns from the way and how soon it would meet another agent.
    /// </summary>
    private Vector3 Avoid(Vector3 position, Vector3 preferred)
    {
        var others = world?.Agents;
        if (others is null || others.Count < 2)
        {
            return preferred;
        }

        var want = new Vector2(preferred.X, preferred.Z);
        var length = want.Length();
        if (length < 1e-5f)
        {
            return preferred;
        }

        var me = new Vector2(position.X, position.Z);
        var near = false;
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (!ReferenceEquals(other, this) && Vector2.Distance(me, Flat2(other.Transform.Position)) < radius + other.radius + (speed * avoidanceHorizon))
            {
                near = true;
                break;
            }
        }

        if (!near)
        {
            return preferred;
        }

        var best = want;
        var bestCost = float.PositiveInfinity;
        foreach (var pace in Paces)
        {
            foreach (var turn in Turns)
            {
                var a = turn * (MathF.PI / 180f);
                var (sin, cos) = MathF.SinCos(a);
                var v = new Vector2((want.X * cos) + (want.Y * sin), (-want.X * sin) + (want.Y * cos)) * pace;
                var soonest = TimeToMeet(me, v);
                var cost = (Vector2.Distance(v, want) / length) + (soonest < avoidanceHorizon ? 2f * (avoidanceHorizon - soonest) / avoidanceHorizon * (1f + (1f / MathF.Max(soonest, 0.1f))) : 0f);
                if (cost < bestCost - 1e-4f)
                {
                    bestCost = cost;
                    best = v;
                }
            }
        }

        // Waiting is better than walking into someone.
        if (TimeToMeet(me, Vector2.Zero) >= avoidanceHorizon && bestCost > 2.5f)
        {
            best = Vector2.Zero;
        }

        return new Vector3(best.X, 0f, best.Y);
    }

    // Seconds until this agent, moving at v, would touch another one moving as it does now (0 when already touching).
    private float TimeToMeet(Vector2 me, Vector2 v)
    {
        var soonest = float.PositiveInfinity;
        var others = world!.Agents;
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (ReferenceEquals(other, this))
            {
                continue;
            }

            var p = Flat2(other.Transform.Position) - me;
            var r = radius + other.radius + Clearance;
            var w = v - new Vector2(other.velocity.X, other.velocity.Z);
            var c = p.LengthSquared() - (r * r);
            if (c <= 0f)
            {
                // Already touching: only a move that opens the gap is free of it.
                if (Vector2.Dot(w, p) > 0f)
                {
                    return 0f;
                }

                continue;
            }

            var a = w.LengthSquared();
            var b = Vector2.Dot(p, w);
            if (a < 1e-8f || b <= 0f)
            {
                continue;
            }

            var disc = (b * b) - (a * c);
            if (disc < 0f)
            {
                continue;
            }

            var t = (b - MathF.Sqrt(disc)) / a;
            soonest = MathF.Min(soonest, t);
        }

        return soonest;
    }

    // No two agents stand inside each other: one found overlapping another steps out of it (on ground it may stand on).
    private void KeepApart()
    {
        if (!avoidOthers || !updatePosition || world is null)
        {
            return;
        }

        var position = Transform.Position;
        var moved = false;
        var others = world.Agents;
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (ReferenceEquals(other, this) || !other.avoidOthers)
            {
                continue;
            }

            var p = Flat(position - other.Transform.Position);
            var r = radius + other.radius;
            var d = p.Length();
            if (d >= r)
            {
                continue;
            }

            var away = d > 1e-5f ? p / d : Vector3.UnitX;
            var pushed = position + (away * (r - d));
            if (grid is null || grid.IsWalkable(pushed) || !grid.IsWalkable(position))
            {
                position = pushed;
                moved = true;
            }
        }

        if (moved)
        {
            Transform.Position = position;
        }
    }

    private void RaiseArrived()
    {
        if (!arrivedRaised)
        {
            arrivedRaised = true;
            Arrived?.Invoke(this);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
}
