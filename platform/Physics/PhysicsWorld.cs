using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The 3D physics of one engine: keeps the library world in step with the bodies, colliders and joints
/// of the scenes, steps it at the engine's physics step (in equal sub-steps of at most 1/60 s), writes
/// poses back and sends trigger and collision notifications in a stable order. Made the first time a
/// body, collider or joint becomes live, or when a query or setting asks for it.
/// </summary>
// The class is split by phase: Bodies (registry and parking), Shapes (building shapes and mass),
// Joints, Step (sub-steps and kinematic steering), WriteBack, Contacts and Queries. This file holds the
// shared state, the settings and the layer matrix.
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Longest single library step.</summary>
    public const float MaxSubstep = 1f / 60f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly uint[] ignoreMatrix = new uint[32];
    private bool matrixChanged;
    private bool disposed;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            // Same inputs, same run: contacts and constraints are solved in a repeatable order.
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            Gravity = gravity.ToJ(),
            BroadPhaseFilter = new PairFilter(this),
        };
        engine.PhysicsStep += Step;
        engine.ShuttingDown += Dispose;
    }

    /// <summary>The physics of an engine, made on first use.</summary>
    public static PhysicsWorld For(Engine engine) => engine.Service(static e => new PhysicsWorld(e));

    /// <summary>The physics of the current engine.</summary>
    public static PhysicsWorld Current => For(Engine.Current);

    /// <summary>The library world, for tools and benchmarks.</summary>
    internal World Library => world;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>Whether queries see triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the world, after pending changes are applied.</summary>
    public int ColliderCount
    {
        get
        {
            Flush();
            return byShape.Count;
        }
    }

    /// <summary>Number of physics steps taken.</summary>
    public int StepCount { get; private set; }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }

        // Pairs already touching were let through under the old matrix.
        matrixChanged = true;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (ignoreMatrix[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>
    /// Lets two bodies pass through each other (or collide again, as their layers say): a pair of pieces
    /// made overlapping, say, for their first moments. Contacts they have now end at once.
    /// </summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || a.IsDestroyed || b.IsDestroyed)
        {
            return;
        }

        if (!ignore)
        {
            a.RemoveIgnored(b);
            b.RemoveIgnored(a);
            return;
        }

        if (!a.IgnoredWith.Contains(b))
        {
            a.AddIgnored(b);
            b.AddIgnored(a);
        }

        if (a.Body is { } ra && b.Body is { } rb)
        {
            DropContacts(ra, rb);
        }
    }

    /// <summary>Whether two bodies were told to pass through each other.</summary>
    public bool GetIgnoreCollision(Rigidbody a, Rigidbody b) => a.IgnoredWith.Contains(b);

    internal bool LayersCollide(int a, int b) => (ignoreMatrix[a & 31] & (1u << (b & 31))) == 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers are numbered 0 to 31.");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        engine.PhysicsStep -= Step;
        engine.ShuttingDown -= Dispose;
        engine.RemoveService(this);
        world.Dispose();
    }

    /// <summary>Keeps triggers, layers that ignore each other and jointed bodies out of contact solving.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public PairFilter(PhysicsWorld owner)
        {
            this.owner = owner;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            ref readonly var a = ref ColliderShape.FactsOf(proxyA);
            ref readonly var b = ref ColliderShape.FactsOf(proxyB);
            if (!a.OfCollider || !b.OfCollider)
            {
                return true;
            }

            // The layers as the step began: a layer changed since is seen there (and its contacts are
            // dropped) before the library is stepped.
            if (a.Trigger || b.Trigger || !owner.LayersCollide(a.Layer, b.Layer))
            {
                return false;
            }

            return !a.PassesSome || a.Body is not { } ra || b.Body is not { } rbody || !ra.PassesThrough(rbody);
        }
    }
}
