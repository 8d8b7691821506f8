using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Engine = Tetherfall.Platform.Core.Engine;
using HingeJoint = Tetherfall.Platform.Physics.HingeJoint;
using Joint = Tetherfall.Platform.Physics.Joint;

namespace Tetherfall.Bench.Physics;

/// <summary>
/// Cost of one 0.02 s physics step (two library steps of 0.01 s) for 300 boxes and 20 ten-part ragdolls
/// on a floor: through our layer (pose sync, kinematic steering, write-back to transforms, trigger and
/// contact tracking) against a bare library world holding the same bodies and joints, with the same
/// friction and damping our layer gives them, so that both piles move alike and hold as many contacts.
/// Sleeping is off in both so that every iteration simulates every body.
/// </summary>
[Config(typeof(DefaultInProcess))]
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;

    // What our layer gives a body whose colliders have no physics material: the friction of a collider
    // and the damping of a library step of 0.01 s at no drag and the angular drag of 0.05 a second.
    private const float Friction = 0.6f;
    private const float AngularDamping = 0.05f * 0.01f / (1f + (0.05f * 0.01f));

    private Engine engine = null!;
    private PhysicsWorld ours = null!;
    private World bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = PileScene.Build();
        engine = new Engine(new EngineOptions { Headless = true });
        var ourBodies = BuildOurs(scene);
        ours = PhysicsWorld.For(engine);
        ours.Library.AllowDeactivation = false;
        (bare, var bareBodies) = BuildBare(scene);

        // Let our pile settle on the floor, then put the bare world's bodies exactly where ours lie, moving
        // as ours move: a falling pile comes to rest a little differently in two worlds (a few per cent
        // more or fewer contacts either way), which would be measured as much as the layer itself.
        for (var i = 0; i < 150; i++)
        {
            OurStep();
        }

        // With our bodies' inertia too (ours is worked out through each collider's placement in its body,
        // a few bits off the library's own). Twice: the second time the bare world has contacts of its own
        // carrying their impulses from step to step, as ours has; after one copy it went on to hold about
        // 2 % more touching points than ours, after two about 0.5-1 % more.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < bareBodies.Count; i++)
            {
                var from = ourBodies[i].Body!;
                var to = bareBodies[i];
                to.SetMassInertia(from.InverseInertia, 1f / scene.Parts[i].Mass, setAsInverse: true);
                to.Position = from.Position;
                to.Orientation = from.Orientation;
                to.Velocity = from.Velocity;
                to.AngularVelocity = from.AngularVelocity;
            }

            for (var i = 0; i < 50; i++)
            {
                OurStep();
                BareStep();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Shutdown();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareStep()
    {
        bare.Step(Step / 2f, false);
        bare.Step(Step / 2f, false);
    }

    [Benchmark]
    public void OurStep()
    {
        engine.MakeCurrent();
        ours.StepNow(Step);
    }

    /// <summary>Contacts each world holds now (both should settle to about the same).</summary>
    internal (int Bare, int Ours) ContactCounts() => (bare.RawData.Contacts.Length, ours.Library.RawData.Contacts.Length);

    /// <summary>Touching points each world's solver works on now (up to four a contact).</summary>
    internal (int Bare, int Ours) ContactPoints() => (PointsOf(bare), PointsOf(ours.Library));

    private static int PointsOf(World world)
    {
        var points = 0;
        foreach (ref readonly var c in world.RawData.Contacts)
        {
            points += System.Numerics.BitOperations.PopCount(c.UsageMask & ContactData.MaskContactAll);
        }

        return points;
    }

    private static List<Rigidbody> BuildOurs(PileScene scene)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var bodies = new List<Rigidbody>();
        foreach (var p in scene.Parts)
        {
            var o = new SceneObject(p.Name);
            if (p.Parent >= 0)
            {
                o.Transform.SetParent(bodies[p.Parent].Transform, false);
            }

            o.Transform.Position = p.Position;
            if (p.Sphere > 0f)
            {
                o.AddComponent<SphereCollider>().Radius = p.Sphere;
            }
            else
            {
                o.AddComponent<BoxCollider>().Size = p.Box;
            }

            var b = o.AddComponent<Rigidbody>();
            b.Mass = p.Mass;
            bodies.Add(b);
        }

        foreach (var j in scene.Joints)
        {
            var own = bodies[j.Part];
            Joint joint;
            if (j.Kind == PileScene.JointKind.Hinge)
            {
                var h = own.SceneObject.AddComponent<HingeJoint>();
                h.UseLimits = true;
                h.Limits = new JointLimits(j.Min, j.Max);
                joint = h;
            }
            else
            {
                var ball = own.SceneObject.AddComponent<BallJoint>();
                ball.SwingLimit = j.Swing;
                ball.TwistLimits = new JointLimits(j.Min, j.Max);
                joint = ball;
            }

            joint.Anchor = own.Transform.InverseTransformPoint(j.Anchor);
            joint.Axis = own.Transform.InverseTransformDirection(j.Axis);
            joint.ConnectedBody = bodies[j.Connected];
        }

        return bodies;
    }

    private static (World World, List<RigidBody> Bodies) BuildBare(PileScene scene)
    {
        var world = new World { AllowDeactivation = false, BroadPhaseFilter = new JointedPairs(), SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.Friction = Friction;
        var bodies = new List<RigidBody>();
        foreach (var p in scene.Parts)
        {
            var b = world.CreateRigidBody();
            b.AddShape(p.Sphere > 0f ? new SphereShape(p.Sphere) : new BoxShape(p.Box.X, p.Box.Y, p.Box.Z), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(p.Mass);
            b.Friction = Friction;
            b.Damping = (0f, AngularDamping);
            b.Position = new JVector(p.Position.X, p.Position.Y, p.Position.Z);
            b.Tag = new List<RigidBody>();
            bodies.Add(b);
        }

        foreach (var j in scene.Joints)
        {
            var b1 = bodies[j.Connected];
            var b2 = bodies[j.Part];
            var anchor = new JVector(j.Anchor.X, j.Anchor.Y, j.Anchor.Z);
            var axis = new JVector(j.Axis.X, j.Axis.Y, j.Axis.Z);
            if (j.Kind == PileScene.JointKind.Hinge)
            {
                _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1, b2, anchor, axis, AngularLimit.FromDegree(j.Min, j.Max), JointDrive.None);
            }
            else
            {
                world.CreateConstraint<BallSocket>(b1, b2).Initialize(anchor);
                world.CreateConstraint<ConeLimit>(b1, b2).Initialize(axis, AngularLimit.FromDegree(0f, j.Swing));
                world.CreateConstraint<TwistAngle>(b1, b2).Initialize(axis, axis, AngularLimit.FromDegree(j.Min, j.Max));
            }

            ((List<RigidBody>)b1.Tag!).Add(b2);
            ((List<RigidBody>)b2.Tag!).Add(b1);
        }

        return (world, bodies);
    }

    // The default job (enough iterations for an error well under the few per cent the ratio is judged
    // by), run inside this process: the bench executable is not named after its project file, which the
    // default out-of-process runner needs.
    private sealed class DefaultInProcess : ManualConfig
    {
        public DefaultInProcess()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        }
    }

    // The least a ragdoll needs in any library world: jointed parts do not collide.
    private sealed class JointedPairs : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            return proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || a.RigidBody.Tag is not List<RigidBody> list || !list.Contains(b.RigidBody);
        }
    }
}
