using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The 3D physics of one engine: keeps the library world in step with the bodies, colliders and joints
/// of the scenes, steps it at the engine's physics step (in equal sub-steps of at most 1/60 s), writes
/// poses back and sends trigger and collision notifications in a stable order. Made the first time a
/// body, collider or joint becomes live, or when a query or setting asks for it.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Longest single library step.</summary>
    public const float MaxSubstep = 1f / 60f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Joint> joints = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly List<ColliderShape> shapeBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<Rigidbody> bodyBuffer = new();
    private readonly List<Rigidbody> prepared = new();
    private readonly List<(Collider C, RigidBodyShape Inner, Vector3 Pos, Quaternion Rot)> innerShapes = new();
    private readonly uint[] ignoreMatrix = new uint[32];
    private readonly List<Arbiter> arbiterBuffer = new();
    private bool matrixChanged;
    private int nextSerial;
    private bool jointsPending;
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
    public static PhysicsWorld For(Engine engine)
    {
        var w = engine.GetService<PhysicsWorld>();
        if (w is null || w.disposed)
        {
            w = new PhysicsWorld(engine);
            engine.SetService(w);
        }

        return w;
    }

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

    internal bool LayersCollide(int a, int b) => (ignoreMatrix[a & 31] & (1u << (b & 31))) == 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers are numbered 0 to 31.");
        }
    }

    // ---- Registration -------------------------------------------------------------------------

    internal void AddBody(Rigidbody b)
    {
        if (b.Body is not null)
        {
            return;
        }

        b.World = this;
        var reused = b.ParkedBody is not null && ReferenceEquals(b.ParkedIn, this);
        var rb = reused ? b.ParkedBody! : world.CreateRigidBody();
        b.ParkedBody = null;
        b.ParkedIn = null;
        rb.Tag = b;
        b.Body = rb;
        b.ApplySettings();
        var t = b.Transform;
        rb.Position = t.Position.ToJ();
        rb.Orientation = t.Rotation.ToJ();
        if (reused)
        {
            rb.SetActivationState(true);
        }

        b.SyncedPoseVersion = t.PoseVersion;
        bodies.Add(b);
        MarkBodyDirty(b);

        // Colliders at or below the body now move with it (unless a nearer body owns them).
        colliderBuffer.Clear();
        b.SceneObject.GetComponentsInChildren(false, colliderBuffer);
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (c.World is not null)
            {
                MarkDirty(c);
            }
        }

        colliderBuffer.Clear();

        jointsPending = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (disposed)
        {
            return;
        }

        if (b.Body is null)
        {
            return;
        }

        for (var i = b.Joints.Count - 1; i >= 0; i--)
        {
            TeardownJoint(b.Joints[i]);
        }

        b.RememberVelocities();
        foreach (var c in b.Colliders)
        {
            DetachShape(c);
            c.Owner = null;
            MarkDirty(c);
        }

        b.Colliders.Clear();
        Park(b);
        b.Body = null;
        var slot = bodies.IndexOf(b);
        if (slot >= 0)
        {
            bodies.RemoveAt(slot);
        }

        b.World = null;
        b.ShapesDirty = false;
        dirtyBodies.Remove(b);
    }

    /// <summary>
    /// Takes a switched-off body out of the simulation without removing it from the library world: it
    /// keeps no shapes, contacts or speed and does not move, and is taken up again when switched on.
    /// </summary>
    private void Park(Rigidbody b)
    {
        var rb = b.Body!;
        if (rb.Contacts.Count > 0)
        {
            arbiterBuffer.Clear();
            foreach (var a in rb.Contacts)
            {
                arbiterBuffer.Add(a);
            }

            for (var i = 0; i < arbiterBuffer.Count; i++)
            {
                world.Remove(arbiterBuffer[i]);
            }

            arbiterBuffer.Clear();
        }

        ClearShapes(rb);
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.MotionType = MotionType.Static;
        }

        b.ParkedBody = rb;
        b.ParkedIn = this;
    }

    // The library's own clearing copies the shape list; taking them off one by one from the end does not.
    private static void ClearShapes(RigidBody rb)
    {
        var shapes = rb.Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            rb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// Makes the library bodies and shapes of a tree that is switched off now (a broken barrel waiting
    /// for its blast), so that switching it on later builds nothing new.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        if (disposed)
        {
            return;
        }

        bodyBuffer.Clear();
        root.GetComponentsInChildren(true, bodyBuffer);
        for (var i = 0; i < bodyBuffer.Count; i++)
        {
            var b = bodyBuffer[i];
            if (b.IsDestroyed || b.Body is not null || b.ParkedBody is not null)
            {
                continue;
            }

            var rb = world.CreateRigidBody();
            rb.Tag = b;
            rb.MotionType = MotionType.Static;
            b.ParkedBody = rb;
            b.ParkedIn = this;
            prepared.Add(b);
        }

        bodyBuffer.Clear();
        colliderBuffer.Clear();
        root.GetComponentsInChildren(true, colliderBuffer);
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var owner = c.GetComponentInParent<Rigidbody>(true);
            c.WorldFrame(out _, out _, out var scale);
            if (InnerShape(c, scale) is { } inner)
            {
                var outer = OuterShape(c, inner, JVector.Zero, JMatrix.Identity);

                // Put on and taken off again, so that the library body and the collider list have room
                // for it when switched on.
                if (owner?.ParkedBody is { } parked && ReferenceEquals(owner.ParkedIn, this) && outer.RigidBody is null)
                {
                    parked.AddShape(outer, MassInertiaUpdateMode.Preserve);
                    parked.RemoveShape(outer, MassInertiaUpdateMode.Preserve);
                    owner.Colliders.Add(c);
                }
            }

            c.Listeners.Refresh(c.SceneObject, owner?.SceneObject);
        }

        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            if (colliderBuffer[i].GetComponentInParent<Rigidbody>(true) is { Body: null } owner)
            {
                owner.Colliders.Clear();
            }
        }

        colliderBuffer.Clear();
    }

    // A prepared body that is destroyed before it was ever switched on gets no destruction call.
    private void SweepPrepared()
    {
        for (var i = prepared.Count - 1; i >= 0; i--)
        {
            var b = prepared[i];
            if (b.IsDestroyed)
            {
                ReleaseParked(b);
                prepared.RemoveAt(i);
            }
            else if (b.ParkedBody is null || b.Created)
            {
                // Taken up, or switched on once: from now on its own destruction call releases it.
                prepared.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the kept library body of a destroyed body.</summary>
    internal void ReleaseParked(Rigidbody b)
    {
        var rb = b.ParkedBody;
        b.ParkedBody = null;
        b.ParkedIn = null;
        if (rb is not null && !disposed)
        {
            world.Remove(rb);
        }
    }

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (c.Serial == 0)
        {
            c.Serial = ++nextSerial;
        }

        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }

        Detach(c);
        c.World = null;
        c.Dirty = false;
        dirtyColliders.Remove(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Dirty)
        {
            c.Dirty = true;
            dirtyColliders.Add(c);
        }
    }

    internal void MarkBodyDirty(Rigidbody b)
    {
        if (!b.ShapesDirty && b.Body is not null)
        {
            b.ShapesDirty = true;
            dirtyBodies.Add(b);
        }
    }

    internal void AddJoint(Joint j)
    {
        j.World = this;
        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        j.Pending = true;
        jointsPending = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (disposed)
        {
            return;
        }

        TeardownJoint(j);
        joints.Remove(j);
        j.Pending = false;
        j.World = null;
    }

    internal void RebuildJoint(Joint j)
    {
        if (j.World != this)
        {
            return;
        }

        TeardownJoint(j);
        j.Pending = true;
        jointsPending = true;
    }

    /// <summary>Brings the library world in line with every change made since the last call.</summary>
    public void Flush()
    {
        if (disposed)
        {
            return;
        }

        if (dirtyColliders.Count > 0)
        {
            // Index loop: resolving one collider never adds another.
            for (var i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.Dirty = false;
                if (c.World != this || c.IsDestroyed || !c.Live)
                {
                    continue;
                }

                Detach(c);
                Attach(c, FindOwner(c));
            }

            dirtyColliders.Clear();
        }

        if (dirtyBodies.Count > 0)
        {
            for (var i = 0; i < dirtyBodies.Count; i++)
            {
                var b = dirtyBodies[i];
                b.ShapesDirty = false;
                if (b.Body is not null)
                {
                    RebuildBody(b);
                }
            }

            dirtyBodies.Clear();
        }

        if (jointsPending)
        {
            BuildPendingJoints();
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Rigidbody>();
            if (b is not null && b.Body is not null)
            {
                return b;
            }
        }

        return null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        c.Owner = owner;

        // Found now rather than at the first contact, which may come in the middle of play.
        RefreshListeners(c);
        if (owner is not null)
        {
            InsertBySerial(owner.Colliders, c);
            MarkBodyDirty(owner);
        }
        else
        {
            c.WorldFrame(out var pos, out var rot, out var scale);
            var inner = SafeShape(c, scale);
            if (inner is null)
            {
                return;
            }

            var shape = new ColliderShape(c, inner, JVector.Zero, JMatrix.Identity);
            var rb = world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Shape ids are handed out when a shape joins a body.
            rb.Position = pos.ToJ();
            rb.Orientation = rot.ToJ();
            rb.Friction = c.Friction;
            rb.Restitution = c.Bounciness;
            c.StaticBody = rb;
            c.StaticPoseVersion = c.Transform.PoseVersion;
            c.CachedLayer = c.SceneObject.Layer;
            c.Shape = shape;
            byShape[shape.ShapeId] = c;
            statics.Add(c);
            if (c.IsTrigger)
            {
                InsertBySerial(triggers, c);
            }
        }
    }

    private void Detach(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            DetachShape(c);
            MarkBodyDirty(owner);
            c.Owner = null;
        }
        else if (c.StaticBody is not null)
        {
            if (c.Shape is not null)
            {
                byShape.Remove(c.Shape.ShapeId);
            }

            world.Remove(c.StaticBody);
            c.StaticBody = null;
            c.Shape = null;
            statics.Remove(c);
            triggers.Remove(c);
        }
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }

        byShape.Remove(c.Shape.ShapeId);
        if (c.Shape.RigidBody is { } rb && rb == c.Owner?.Body)
        {
            rb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }

        c.Shape = null;
        triggers.Remove(c);
    }

    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Serial > c.Serial)
        {
            i--;
        }

        list.Insert(i, c);
    }

    private static RigidBodyShape? SafeShape(Collider c, Vector3 scale)
    {
        try
        {
            return c.CreateShape(scale);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The collider's library shape at this scale: the last one made while nothing shaping it has changed.</summary>
    private static RigidBodyShape? InnerShape(Collider c, Vector3 scale)
    {
        if (c.CachedInner is not null && c.CachedInnerVersion == c.ShapeVersion && c.CachedInnerScale == scale)
        {
            return c.CachedInner;
        }

        var inner = SafeShape(c, scale);
        c.CachedInner = inner;
        c.CachedInnerScale = scale;
        c.CachedInnerVersion = c.ShapeVersion;
        c.CachedOuter = null;
        return inner;
    }

    /// <summary>The placed shape of a collider in its body: the last one, moved, when it is free again.</summary>
    private static ColliderShape OuterShape(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    {
        if (c.CachedOuter is { } outer && ReferenceEquals(outer.OriginalShape, inner) && outer.RigidBody is null)
        {
            outer.Translation = translation;
            outer.Transformation = rotation;
            return outer;
        }

        outer = new ColliderShape(c, inner, translation, rotation);
        c.CachedOuter = outer;
        return outer;
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass properties from its colliders.</summary>
    private void RebuildBody(Rigidbody b)
    {
        var rb = b.Body!;
        foreach (var c in b.Colliders)
        {
            if (c.Shape is not null)
            {
                byShape.Remove(c.Shape.ShapeId);
                triggers.Remove(c);
                c.Shape = null;
            }
        }

        ClearShapes(rb);
        var t = b.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        var inv = Quaternion.Inverse(bodyRot);

        // First pass: shapes in the body's frame and the centre of mass they give.
        shapeBuffer.Clear();
        var comSum = Vector3.Zero;
        var massSum = 0f;
        innerShapes.Clear();
        var hasChildren = false;
        foreach (var c in b.Colliders)
        {
            c.WorldFrame(out var pos, out var rot, out var scale);
            var inner = InnerShape(c, scale);
            if (inner is null)
            {
                continue;
            }

            var localPos = Vector3.Transform(pos - bodyPos, inv);
            var localRot = Quaternion.Normalize(inv * rot);
            if (!ReferenceEquals(c.SceneObject, b.SceneObject) && c.PoseUnder(t, out var underPos, out var underRot))
            {
                hasChildren = true;
                c.BodyLocalPosition = underPos;
                c.BodyLocalRotation = underRot;
            }

            innerShapes.Add((c, inner, localPos, localRot));
            if (!c.IsTrigger)
            {
                inner.CalculateMassInertia(out _, out var com, out var m);
                comSum += (localPos + Vector3.Transform(com.ToV(), localRot)) * m;
                massSum += m;
            }
        }

        b.HasCompoundChildren = hasChildren;
        var comLocal = b.AutomaticCenterOfMass ? (massSum > 0f ? comSum / massSum : Vector3.Zero) : b.DesignerCenterOfMass;
        b.ComLocal = comLocal;

        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        Collider? first = null;
        foreach (var (c, inner, pos, rot) in innerShapes)
        {
            var shape = OuterShape(c, inner, (pos - comLocal).ToJ(), Collider.ToMatrix(rot));
            c.Shape = shape;
            c.CachedLayer = c.SceneObject.Layer;
            shapeBuffer.Add(shape);
            if (c.IsTrigger)
            {
                InsertBySerial(triggers, c);
            }
            else
            {
                first ??= c;
                shape.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                unitMass += sm;
            }
        }

        if (shapeBuffer.Count > 0)
        {
            for (var i = 0; i < shapeBuffer.Count; i++) { rb.AddShape(shapeBuffer[i], MassInertiaUpdateMode.Preserve); }
            foreach (var s in shapeBuffer)
            {
                byShape[s.ShapeId] = s.Owner;
            }
        }

        shapeBuffer.Clear();
        innerShapes.Clear();
        if (unitMass > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, b.Mass / unitMass);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * 0.1f);
        }

        try
        {
            rb.SetMassInertia(inertia, b.Mass, false);
        }
        catch (ArgumentException)
        {
            rb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass * 0.1f), b.Mass, false);
        }

        if (first is not null)
        {
            rb.Friction = first.Friction;
            rb.Restitution = first.Bounciness;
        }

        rb.Position = (bodyPos + Vector3.Transform(comLocal, bodyRot)).ToJ();
        rb.Orientation = bodyRot.ToJ();
        b.SyncedPoseVersion = t.PoseVersion;
    }

    private void BuildPendingJoints()
    {
        jointsPending = false;
        foreach (var j in joints)
        {
            if (!j.Pending || j.IsDestroyed || !j.Live)
            {
                continue;
            }

            var own = j.SceneObject.GetComponent<Rigidbody>();
            var other = j.ConnectedBody;
            if (own?.Body is null || (other is not null && (other.Body is null || other == own)))
            {
                // Waits for its bodies to come into the world.
                jointsPending = true;
                continue;
            }

            try
            {
                j.Build(world, other?.Body ?? world.NullBody, own.Body, j.WorldAnchor, j.WorldAxis);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                j.Pending = false;
                continue;
            }

            j.Pending = false;
            j.Built = true;
            j.Own = own;
            j.Other = other;
            own.Joints.Add(j);
            if (other is not null)
            {
                other.Joints.Add(j);
                if (!j.EnableCollision)
                {
                    own.JointedWith.Add(other);
                    other.JointedWith.Add(own);
                    DropContacts(own.Body, other.Body);
                }
            }
        }
    }

    private void TeardownJoint(Joint j)
    {
        if (!j.Built)
        {
            return;
        }

        j.Teardown(world);
        j.Built = false;
        j.Pending = true;
        jointsPending = true;
        if (j.Own is { } own)
        {
            own.Joints.Remove(j);
            if (j.Other is { } other)
            {
                own.JointedWith.Remove(other);
                other.JointedWith.Remove(own);
                other.Joints.Remove(j);
            }
        }

        j.Own = null;
        j.Other = null;
    }

    // ---- Stepping -------------------------------------------------------------------------------

    /// <summary>Runs one physics step at once, as the engine would (benchmarks and tools).</summary>
    internal void StepNow(float dt) => Step(dt);

    private void Step(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }

        Flush();
        if (prepared.Count > 0)
        {
            SweepPrepared();
        }

        var n = Math.Max(1, (int)MathF.Ceiling((dt / MaxSubstep) - 1e-4f));
        var h = dt / n;
        BeforeStep(dt, h);
        stamp++;
        for (var i = 0; i < n; i++)
        {
            world.Step(h, false);

            // A fast glancing blow can touch and part within one sub-step; look after each so it still counts.
            if (i < n - 1)
            {
                DetectContacts();
            }
        }

        AfterStep();
        StepCount++;
        DetectAndNotify();
    }

    /// <summary>Moves bodies whose transforms were set by code, steers kinematic bodies and applies forces.</summary>
    private void BeforeStep(float dt, float h)
    {
        var allLayers = matrixChanged;
        matrixChanged = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Body!;
            var t = b.Transform;
            b.UpdateDamping(h);
            if (LayerChanged(b.Colliders) || allLayers)
            {
                DropContacts(rb, null);
            }

            if (b.HasCompoundChildren)
            {
                FollowCompoundChildren(b, rb);
            }

            if (b.IsKinematic)
            {
                SteerKinematic(b, rb, t, dt);
                b.PreStepVelocity = rb.Velocity.ToV();
                continue;
            }

            if (t.PoseVersion != b.SyncedPoseVersion)
            {
                PushPose(b);
            }

            if (b.PendingAcceleration != Vector3.Zero || b.PendingAngularAcceleration != Vector3.Zero)
            {
                rb.Velocity = (rb.Velocity.ToV() + (b.PendingAcceleration * dt)).ToJ();
                rb.AngularVelocity = (rb.AngularVelocity.ToV() + (b.PendingAngularAcceleration * dt)).ToJ();
                b.PendingAcceleration = Vector3.Zero;
                b.PendingAngularAcceleration = Vector3.Zero;
            }

            var w = rb.AngularVelocity.ToV();
            var max = b.MaxAngularVelocity;
            if (w.LengthSquared() > max * max)
            {
                rb.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();
            }

            b.PreStepVelocity = rb.Velocity.ToV();
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (c.SceneObject.Layer != c.CachedLayer)
            {
                c.CachedLayer = c.SceneObject.Layer;
                DropContacts(c.StaticBody!, null);
            }

            if (t.PoseVersion != c.StaticPoseVersion)
            {
                PushStaticPose(c);
            }
        }
    }

    private static bool LayerChanged(List<Collider> colliders)
    {
        var changed = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var layer = c.SceneObject.Layer;
            if (layer != c.CachedLayer)
            {
                c.CachedLayer = layer;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>
    /// Forgets the contacts of a body (with one other body, or all), so that the pair filter decides
    /// afresh whether they touch: after a layer change, a new joint or a changed layer matrix.
    /// </summary>
    private void DropContacts(RigidBody body, RigidBody? with)
    {
        arbiterBuffer.Clear();
        foreach (var a in body.Contacts)
        {
            if (with is null || ReferenceEquals(a.Body1, with) || ReferenceEquals(a.Body2, with))
            {
                arbiterBuffer.Add(a);
            }
        }

        for (var i = 0; i < arbiterBuffer.Count; i++)
        {
            var a = arbiterBuffer[i];
            Wake(a.Body1);
            Wake(a.Body2);
            world.Remove(a);
        }

        arbiterBuffer.Clear();
        Wake(body);
    }

    private static void Wake(RigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Colliders on child objects may be moved by code or animation: their shapes follow in place, and one
    /// taken out from under the body goes back to find its owner.
    /// </summary>
    private void FollowCompoundChildren(Rigidbody b, RigidBody rb)
    {
        var bodyT = b.Transform;
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Shape is null || ReferenceEquals(c.SceneObject, b.SceneObject))
            {
                continue;
            }

            if (!c.PoseUnder(bodyT, out var pos, out var rot))
            {
                MarkDirty(c);
                continue;
            }

            if (Vector3.DistanceSquared(pos, c.BodyLocalPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BodyLocalRotation)) < 0.9999999f)
            {
                c.BodyLocalPosition = pos;
                c.BodyLocalRotation = rot;
                c.Shape.Translation = (pos - b.ComLocal).ToJ();
                c.Shape.Transformation = Collider.ToMatrix(rot);
                rb.SetActivationState(true);
            }
        }
    }

    private static void SteerKinematic(Rigidbody b, RigidBody rb, Transform t, float dt)
    {
        if (t.PoseVersion == b.SyncedPoseVersion)
        {
            if (b.KinematicMoving)
            {
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                b.KinematicMoving = false;
            }

            return;
        }

        b.SyncedPoseVersion = t.PoseVersion;
        var rot = t.Rotation;
        var target = t.Position + Vector3.Transform(b.ComLocal, rot);
        var current = rb.Position.ToV();
        var move = target - current;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(rb.Orientation.ToQ()));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        b.KinematicTargetPosition = target;
        b.KinematicTargetRotation = rot;

        // Small moves become a velocity so that the body pushes what it meets; jumps are teleports.
        if (move.Length() > 50f * dt || angle > MathF.PI / 2f)
        {
            rb.Position = target.ToJ();
            rb.Orientation = rot.ToJ();
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.KinematicMoving = false;
            return;
        }

        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var spin = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
        rb.Velocity = (move / dt).ToJ();
        rb.AngularVelocity = spin.ToJ();
        b.KinematicMoving = true;
    }

    /// <summary>Writes dynamic bodies back to their transforms, parents before children.</summary>
    private void AfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var d = 0;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }

            b.Depth = d;
        }

        // Insertion sort: the order barely changes from step to step.
        for (var i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].Depth > x.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = x;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Body!;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                if (b.KinematicMoving)
                {
                    // Keep exactly to the transform; only a visible drift is corrected.
                    var turned = MathF.Abs(Quaternion.Dot(rb.Orientation.ToQ(), b.KinematicTargetRotation));
                    if (Vector3.DistanceSquared(rb.Position.ToV(), b.KinematicTargetPosition) > 1e-6f || turned < 0.99999f)
                    {
                        rb.Position = b.KinematicTargetPosition.ToJ();
                        rb.Orientation = b.KinematicTargetRotation.ToJ();
                    }
                }

                continue;
            }

            if (!rb.IsActive && t.PoseVersion == b.SyncedPoseVersion)
            {
                continue;
            }

            var pos = rb.Position.ToV();
            var rot = rb.Orientation.ToQ();
            if (!JitterMath.IsFinite(pos) || !float.IsFinite(rot.W))
            {
                // Never let a blown-up body poison the scene: put it back where the transform is.
                Log.Warning("Physics body {0} became invalid and was reset.", b.Name);
                PushPose(b);
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }

            t.SetPositionAndRotation(pos - Vector3.Transform(b.ComLocal, rot), rot);
            b.SyncedPoseVersion = t.PoseVersion;
        }
    }

    /// <summary>Moves bodies and static colliders whose transforms were set since the last step.</summary>
    public void SyncTransforms()
    {
        Flush();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic && b.Transform.PoseVersion != b.SyncedPoseVersion)
            {
                PushPose(b);
            }
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Transform.PoseVersion != c.StaticPoseVersion)
            {
                PushStaticPose(c);
            }
        }
    }

    /// <summary>Puts a body where its transform is (its centre of mass, not its origin, is the body's position).</summary>
    private static void PushPose(Rigidbody b)
    {
        var t = b.Transform;
        var rot = t.Rotation;
        b.Body!.Position = (t.Position + Vector3.Transform(b.ComLocal, rot)).ToJ();
        b.Body.Orientation = rot.ToJ();
        b.SyncedPoseVersion = t.PoseVersion;
    }

    private static void PushStaticPose(Collider c)
    {
        c.WorldFrame(out var pos, out var rot, out _);
        c.StaticBody!.Position = pos.ToJ();
        c.StaticBody.Orientation = rot.ToJ();
        c.StaticPoseVersion = c.Transform.PoseVersion;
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
            if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb)
            {
                return true;
            }

            var a = sa.Owner;
            var b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }

            if (!owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
            {
                return false;
            }

            var ra = a.Owner;
            var rbody = b.Owner;
            if (ra is not null && rbody is not null && ra.JointedWith.Count > 0 && ra.JointedWith.Contains(rbody))
            {
                return false;
            }

            return true;
        }
    }
}
