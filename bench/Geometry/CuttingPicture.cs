/*
 * Renders three sliced solids to an image file, then reads that file back and counts the pixels
 * that look like cut face. Run has Build fill the scene before the window host draws it and saves
 * the screenshot. Build makes each object with Solid and hands it to Slice, which cuts it and
 * moves the halves. The exit code is 0 for enough red pixels, 1 for too few, or the host's own
 * code when that is not zero.
 */
using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Geometry;

/// <summary>
/// Draws cuts in the window: a box, a sphere and an enemy's leg (its mesh and material from the enemy
/// template, drawn three times its size) are each sliced by a slanted plane, and their halves held apart
/// so that the cut faces show in the cut-face material. Saves the picture and fails when no cut face is
/// seen in it.
/// </summary>
public static class CuttingPicture
{
    /// <summary>
    /// The pixel test in Run depends on this colour, so change the two together. Darkened to about
    /// 0.53 of its brightness it still passes the red limit of 0.45, while the crate's colour,
    /// darkened as much, keeps green near 0.33 and is not counted.
    /// </summary>
    private static readonly Color CutColor = new(0.86f, 0.16f, 0.2f);

    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "tetherfall-cutting.png");
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        var engine = new Engine(new EngineOptions { Headless = false, Seed = 1, ContentRoot = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory), ReadBuildList = false });
        try
        {
            Build(engine);
            var code = WindowHost.Run(engine, new WindowOptions { Width = 960, Height = 540, ScreenshotPath = path, ScreenshotFrames = 5, FixedTimeStep = true, Title = "Tetherfall cutting" });
            // Leave before the picture is read, since a failed run may have written none.
            if (code != 0)
            {
                return code;
            }

            var picture = Texture.FromFile(path);
            var cut = 0;
            for (var i = 0; i < picture.PixelCount; i++)
            {
                var p = picture.GetPixel(i);
                cut += p.R > 0.45f && p.G < 0.2f && p.B < 0.25f ? 1 : 0;
            }

            Console.WriteLine($"cutting picture: {path}, {cut} pixels of cut faces");
            // At 960 by 540 the limit of 2000 is about 0.4 percent of the picture.
            return cut > 2000 ? 0 : 1;
        }
        finally
        {
            // Runs on the early return and on exceptions too; the sink goes last so that messages
            // logged during shutdown still reach the console.
            engine.Shutdown();
            Log.RemoveSink(sink);
        }
    }

    private static void Build(Engine engine)
    {
        // The objects below are created without naming an engine, so this one has to be current
        // first.
        engine.MakeCurrent();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 2.5f, -5.4f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 0.5f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.fogStart = 20f;
        cam.fogEnd = 60f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Euler.FromEuler(40f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.ambientColor = new Color(0.5f, 0.52f, 0.6f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().primitive = PrimitiveKind.Plane;
        ground.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(new Color(0.47f, 0.71f, 0.38f));

        var cutFace = Material.Create(CutColor);
        cutFace.Name = "Cut face";

        var box = Solid("Crate", Primitives.Box(Vector3.One), Material.Create(new Color(0.85f, 0.62f, 0.35f)), new Vector3(-2.3f, 0.75f, 0.4f), new Vector3(1.2f), new Vector3(0, 25, 0));
        // Each of the three normals leans up and towards the camera at Z -5.4, which turns the cut
        // face that looks along it to the view.
        Slice(box, cutFace, new Vector3(0.5f, 1f, -0.45f), 0.3f);

        var ball = Solid("Ball", Primitives.Sphere(0.5f, 32, 20), Material.Create(new Color(0.22f, 0.66f, 0.7f)), new Vector3(0f, 0.8f, 0.9f), new Vector3(1.4f), Vector3.Zero);
        Slice(ball, cutFace, new Vector3(-0.6f, 1f, -0.5f), 0.3f);

        // The enemy's leg as the enemy template makes it.
        var enemy = engine.Content.LoadTemplate("templates/Enemy.template.json");
        // The template is only read here: its mesh, first material and local scale go to a new
        // object, and that one is cut.
        var leg = enemy.Transform.Find("LeftLeg")!.SceneObject;
        var legRenderer = leg.GetComponent<MeshRenderer>()!;
        var legMesh = leg.GetComponent<MeshFilter>()!.SharedMesh!;
        var part = Solid("LeftLeg", legMesh, legRenderer.materials[0], new Vector3(2.3f, 1.35f, 0.4f), leg.Transform.LocalScale * 3f, new Vector3(0, 0, 15));
        Slice(part, cutFace, new Vector3(0.35f, 1f, -0.6f), 0.32f);
    }

    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Slices through the object's centre and holds the halves apart along the plane's normal.</summary>
    private static void Slice(SceneObject target, Material cutFace, Vector3 normal, float apart)
    {
        // Unit length makes the offset below a true distance: 0.3 moves each half by 0.3, a gap of
        // 0.6.
        var n = Vector3.Normalize(normal);
        var sliceable = target.AddComponent<Sliceable>();
        sliceable.CutFaceMaterial = cutFace;
        // Added before the cut, because the listener is told of the halves while Slice runs.
        sliceable.AddSliceListener((_, first, second, _) =>
        {
            foreach (var (half, sign) in new[] { (first, -1f), (second, 1f) })
            {
                // Kinematic and without gravity, the halves stay where they are put during the
                // frames before the screenshot.
                half.IsKinematic = true;
                half.UseGravity = false;
                half.Transform.Position += n * (sign * apart);
            }
        });
        // A point x lies on the plane when n·x + d = 0, so d = -n·position puts it through the
        // object's position. For the ball n·position is about 0.276, giving d of about -0.276.
        if (!sliceable.Slice(new Plane(n, -Vector3.Dot(n, target.Transform.Position))))
        {
            throw new InvalidOperationException($"The slice missed {target.Name}.");
        }
    }
}
