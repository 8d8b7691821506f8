using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Runs the physics paths a level first meets in play (bodies falling onto ground and onto each other,
/// boxes, spheres, capsules, a convex hull, a jointed chain, a trigger, a blast, ray and sphere queries)
/// and the cutting paths of a sword's first swing (a body sliced in two, another split into four) in a
/// throwaway engine on a worker thread at start-up. Whatever the runtime still has to compile for
/// them (generic code that cannot be compiled ahead of time) is then compiled off the main thread,
/// instead of in the frame of the first contact or the first blast.
/// </summary>
public static class CodeWarmup
{
    private static Task? running;
    private static int earlyStarted;

    /// <summary>
    /// Sets up, once per process and on a pool worker, what every run meets first and pays for on the thread
    /// that meets it: the console's writers (their encoding is looked up from the locale), reading JSON as the
    /// content and preference files are read, and writing it as preferences are written (the escaping
    /// tables). Each costs a few milliseconds the first time (about 8, 10 and 3 ms here); started first thing,
    /// it is done before the main thread reads its first file.
    /// </summary>
    public static void StartEarly()
    {
        if (Interlocked.Exchange(ref earlyStarted, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Early(), null);
        }
    }

    private static void Early()
    {
        try
        {
            _ = Console.Out;
            _ = Console.Error;
            const string sample = "{ \"name\": \"a \\\"b\\\"\", \"list\": [1, -2.5e3, true, null, { }], // note\n \"last\": {}, }";
            using (var doc = JsonDocument.Parse(sample, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                var root = doc.RootElement.Clone();
                foreach (var p in root.EnumerateObject())
                {
                    _ = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Name;
                }
            }

            var buffer = new ArrayBufferWriter<byte>();
            using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            writer.WriteString("a \"key\"", "a \"value\" <&>");
            writer.WriteNumber("number", 1.5f);
            writer.WriteNumber("count", 3);
            writer.WriteEndObject();
        }
        catch (Exception e)
        {
            // Only a missed head start: the main thread sets up the same when it first needs it.
            Log.Warning("The start-up warm-up stopped early: {0}", e.Message);
        }
    }

    /// <summary>Starts the warm-up once per process; later calls return the same task.</summary>
    public static Task Start()
    {
        lock (typeof(CodeWarmup))
        {
            return running ??= Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>The warm-up itself, on the calling thread (its engine becomes that thread's for the while).</summary>
    internal static void Run()
    {
        try
        {
            using var engine = new Engine(new EngineOptions { Headless = true, Seed = 1 });
            Build();
            for (var i = 0; i < 90; i++)
            {
                if (i == 30)
                {
                    Blast();
                }

                engine.Frame(1f / 60f);
            }

            // The cuts come last: the physics of a level's first frames are wanted sooner than a sword's first swing.
            var limbs = BuildLimbs();
            engine.Frame(1f / 60f);
            Cut(limbs);
            for (var i = 0; i < 5; i++)
            {
                engine.Frame(1f / 60f);
            }
        }
        catch (Exception e)
        {
            // Only a missed head start: the game compiles the same code when it first needs it.
            Log.Warning("The start-up warm-up stopped early: {0}", e.Message);
        }
    }

    private static void Build()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.AddComponent<BoxCollider>();

        var trigger = new SceneObject("Zone");
        trigger.Transform.Position = new Vector3(4f, 1f, 0f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;

        Rigidbody? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var o = new SceneObject("Body " + i);
            o.Transform.Position = new Vector3(i % 3 * 0.6f, 1.5f + i * 0.7f, i / 3 * 0.6f);
            switch (i % 4)
            {
                case 0:
                    o.AddComponent<BoxCollider>();
                    break;
                case 1:
                    o.AddComponent<SphereCollider>();
                    break;
                case 2:
                    o.AddComponent<CapsuleCollider>();
                    break;
                default:
                    o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Cylinder;
                    o.AddComponent<ConvexCollider>();
                    break;
            }

            var body = o.AddComponent<Rigidbody>();
            if (previous is not null && i % 3 != 0)
            {
                o.AddComponent<BallJoint>().ConnectedBody = previous;
            }

            previous = body;
        }
    }

    private static (Sliceable Slice, FractureTool Split) BuildLimbs()
    {
        var mesh = Primitives.Capsule(0.3f, 1.2f, 24, 6);
        var cutFace = Material.Create(Color.Red);
        SceneObject Limb(float x)
        {
            var o = new SceneObject("Limb");
            o.Transform.Position = new Vector3(x, 2f, -3f);
            o.AddComponent<MeshFilter>().mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(Color.White);
            o.AddComponent<CapsuleCollider>();
            o.AddComponent<Rigidbody>().Mass = 2f;
            return o;
        }

        var sliced = Limb(-2f).AddComponent<Sliceable>();
        sliced.CutFaceMaterial = cutFace;
        var split = Limb(2f).AddComponent<FractureTool>();
        split.CutFaceMaterial = cutFace;
        return (sliced, split);
    }

    private static void Cut((Sliceable Slice, FractureTool Split) limbs)
    {
        static Plane Through(Vector3 normal, Vector3 point)
        {
            normal = Vector3.Normalize(normal);
            return new Plane(normal, -Vector3.Dot(normal, point));
        }

        var slant = new Vector3(0.3f, 1f, 0.2f);
        var sliced = limbs.Slice.Slice(Through(slant, limbs.Slice.Transform.Position));
        var at = limbs.Split.Transform.Position;
        var pieces = limbs.Split.Split(new[] { Through(slant, at), Through(new Vector3(1f, -0.2f, 0.1f), at) }).Count;
        if (!sliced || pieces != 4)
        {
            Log.Warning("The start-up warm-up's cuts missed (sliced in two: {0}; split into {1} pieces, not 4): the first swing compiles the cutting code", sliced, pieces);
        }
    }

    private static void Blast()
    {
        var hits = new List<Collider>();
        Physics.Physics.OverlapSphere(new Vector3(0.5f, 1f, 0.5f), 5f, hits);
        foreach (var c in hits)
        {
            c.AttachedRigidbody?.AddExplosionForce(400f, new Vector3(0.5f, 0.2f, 0.5f), 5f, 1f);
        }

        Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY * -1f, out _, 20f);
    }
}
