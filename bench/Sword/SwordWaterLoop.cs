using System.Globalization;
using System.Numerics;
using Slicing;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Bench.Sword;

/// <summary>
/// A long sword level on the sword range (<c>--sword-water-loop [swings]</c>): three enemies at a time stand
/// on a small rock over the water, a swing cuts them, the halves and helmets fly off into the water, whose
/// fall zone (as in the sword levels) frees them; the next three come two seconds later. Nothing else
/// removes what a swing made. Every 50 swings it prints the objects in the scene, the physics bodies (ours
/// and the physics library's), the managed heap after a full collection and the library's own memory: if
/// pieces in the water were kept, they would all grow (by 9 objects and about 0.2 MB a swing).
/// </summary>
public static class SwordWaterLoop
{
    private const int Enemies = 3;
    private const int FramesPerSwing = 120;
    private const int Every = 50;

    public static int Run(string[] args)
    {
        if (LoopArgs.Count(args, "--sword-water-loop", 500, 1) is not { } swings)
        {
            return 2;
        }

        var content = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        var engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, ReadBuildList = false });
        engine.Scenes.SetBuildList(new[] { new BuildEntry("SwordTest", "scenes/SwordTest.scene.json") });
        engine.Scenes.LoadSceneImmediate(0);
        Frames(engine, 2);
        GameManager.instance!.ContinueGameplay();
        var sword = SceneObject.FindFirst<SwordController>()!;
        var enemy = engine.Content.LoadTemplate("templates/sword/SwordEnemy.template.json");

        // The range's wide floor becomes a rock under the enemies, with the water's fall zone below it.
        var shoulder = sword.m_Arm!.Position;
        var along = Vector3.Normalize(sword.m_Pole!.Position - shoulder);
        var middle = shoulder + (along * 2.45f);
        var ground = SceneObject.Find("Ground")!;
        ground.Transform.Position = new Vector3(middle.X, -0.5f, middle.Z);
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        var zone = EngineObject.Instantiate(engine.Content.LoadTemplate("templates/combat/FallZone.template.json"), new Vector3(middle.X, -8f, middle.Z + 20f), Quaternion.Identity);
        zone.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        zone.GetComponent<FallDetector>()!.m_Destroyables = Tetherfall.Platform.Physics.Physics.LayerBit(9) | Tetherfall.Platform.Physics.Physics.LayerBit(SliceTest.BakedLayer);
        Frames(engine, 30);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("swings  objects  bodies  library bodies  heap (MB)  library memory (MB)  cuts");
        long firstHeap = 0;
        int firstObjects = 0, firstBodies = 0;
        for (var s = 1; s <= swings; s++)
        {
            for (var i = 0; i < Enemies; i++)
            {
                var p = shoulder + (along * (1.5f + (0.95f * i)));
                p.Y = 0f;
                EngineObject.Instantiate(enemy, p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            }

            Frames(engine, 1);
            engine.Input.Press(new Vector2(360, 500));
            Frames(engine, 2);
            engine.Input.Release();
            Frames(engine, FramesPerSwing - 3);
            if (s % Every == 0 || s == 1)
            {
                Frames(engine, 0);
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                var objects = engine.Scenes.ActiveScene.RootCount;
                var bodies = PhysicsWorld.Current.BodyCount;
                var library = PhysicsWorld.Current.Library.RawData;
                Console.WriteLine(string.Format(inv, "{0,6}  {1,7}  {2,6}  {3,14}  {4,9:0.0}  {5,19:0.0}  {6,4}", s, objects, bodies, library.RigidBodies.Length, heap / 1048576.0, library.TotalBytesAllocated / 1048576.0, sword.SlicesTried));
                if (s == Every)
                {
                    (firstHeap, firstObjects, firstBodies) = (heap, objects, bodies);
                }
                else if (s == swings && s > Every)
                {
                    Console.WriteLine(string.Format(inv, "from swing {0} to {1}: objects {2:+0;-0;0}, bodies {3:+0;-0;0}, heap {4:+0.0;-0.0;0.0} MB", Every, s, objects - firstObjects, bodies - firstBodies, (heap - firstHeap) / 1048576.0));
                }
            }
        }

        engine.Shutdown();
        return 0;
    }

    private static void Frames(Engine engine, int count)
    {
        engine.MakeCurrent();
        for (var i = 0; i < count; i++)
        {
            engine.Frame(1f / 60f);
        }
    }
}
