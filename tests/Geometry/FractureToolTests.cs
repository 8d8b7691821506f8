/*
 * Checks splitting scene objects with FractureTool, both at once and through the scheduler that
 * spreads splits over frames. Each test builds boxes with Fracturable, steps the engine, then
 * splits them and looks at the pieces, their masses, children and materials. The order of
 * callbacks is read from the static SplitJournal, to which the objects' journal component, the
 * piece receiver and a listener all write. SplitTask subclasses can wrap the split by overriding
 * Run, as PushingTask does.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Geometry;

public sealed class FractureToolTests : IDisposable
{
    private readonly TestEngine t = new();

    /// <summary>
    /// The journal is static and outlives a test, so lines left by an earlier one would spoil the
    /// order checks.
    /// </summary>
    public FractureToolTests() => SplitJournal.Lines.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// A plane holds the points where normal · p + D is 0, so these lie at x = 0.1 and z = -0.2.
    /// They cut a unit box into widths of 0.6 and 0.4 along x, and 0.3 and 0.7 along z.
    /// </summary>
    private static readonly Plane[] Cross = { new(Vector3.UnitX, -0.1f), new(Vector3.UnitZ, 0.2f) };

    /// <summary>
    /// The box has a volume of 1 and a mass of 8, so a piece's mass should be 8 times its volume.
    /// </summary>
    private static FractureTool Fracturable(string name, Vector3 position)
    {
        var o = CuttingScene.Solid(name, Primitives.Box(Vector3.One), position, mass: 8f);
        o.AddComponent<SplitJournal>();
        return o.AddComponent<FractureTool>();
    }

    [Fact]
    public void SplitByTwoPlanesMakesFourPiecesThatAddUpWithTheMainOneNearestTheOrigin()
    {
        var tool = Fracturable("Torso", Vector3.Zero);
        var origin = CuttingScene.Child(tool.SceneObject, "Neck", new Vector3(0.3f, 0.5f, 0.3f));
        var hand = CuttingScene.Child(tool.SceneObject, "Hand", new Vector3(-0.4f, 0f, -0.4f));
        // The piece that holds this point stays the tool's own object; the others become copies.
        tool.OriginPoint = origin.Transform;
        t.Step();

        var pieces = tool.Split(Cross);

        Assert.Equal(4, pieces.Count);
        Assert.Contains(tool.SceneObject, pieces);
        Assert.Equal(1f, pieces.Sum(CuttingScene.Volume), 4);
        Assert.Equal(8f, pieces.Sum(p => p.GetComponent<Rigidbody>()!.Mass), 3);

        // The origin (x > 0.1, z > -0.2) is in the largest piece, 0.4 x 0.7 of the box.
        Assert.Equal(0.4f * 0.7f, CuttingScene.Volume(tool.SceneObject), 4);
        // Mass follows volume: 0.28 of the box gives 2.24 of the 8.
        Assert.Equal(0.4f * 0.7f * 8f, tool.GetComponent<Rigidbody>()!.Mass, 3);
        Assert.Same(tool.Transform, origin.Transform.Parent);

        // The hand is in the piece on the negative side of both planes, and has not moved.
        var handPiece = hand.Transform.Parent!.SceneObject;
        Assert.Contains(handPiece, pieces);
        Assert.Equal(0.6f * 0.3f, CuttingScene.Volume(handPiece), 4);
        Assert.Equal(new Vector3(-0.4f, 0f, -0.4f), hand.Transform.Position);

        // Copies carry no children of their own.
        Assert.Equal(2, pieces.Sum(p => p.Transform.ChildCount));
    }

    [Fact]
    public void MessagesPieceCallsAndTheNotificationComeInOrder()
    {
        var tool = Fracturable("Torso", Vector3.Zero);
        tool.SceneObject.AddComponent<PieceReceiver>();
        IReadOnlyList<SceneObject>? told = null;
        IReadOnlyList<Mesh>? toldMeshes = null;
        var toldMain = -1;
        tool.AddPostSplitListener((p, m, i) =>
        {
            SplitJournal.Lines.Add("Listener");
            (told, toldMeshes, toldMain) = (p, m, i);
        });
        t.Step();

        var pieces = tool.Split(Cross);

        // The receiver is called once for each of the four pieces, between the two messages, and
        // the listener comes last, when the pieces are complete.
        Assert.Equal(
            new[] { "PreSplit:Torso", "Piece:Torso", "Piece:Torso", "Piece:Torso", "Piece:Torso", "PostSplit:Torso", "Listener" },
            SplitJournal.Lines);
        Assert.Same(pieces, told);
        Assert.Same(tool.SceneObject, pieces[toldMain]);
        // Meshes and pieces are parallel lists: the mesh at an index belongs to the piece at that
        // index.
        Assert.Equal(pieces.Select(p => p.GetComponent<MeshFilter>()!.SharedMesh), toldMeshes);
    }

    [Fact]
    public void SwitchedOffMessagesAreNotSentAndAMissCutsNothing()
    {
        var tool = Fracturable("Torso", Vector3.Zero);
        tool.SendPreSplitMessage = false;
        tool.SendPostSplitMessage = false;
        var listened = 0;
        tool.AddPostSplitListener((_, _, _) => listened++);
        t.Step();

        // The plane is at y = 2, well above the box's top at 0.5. A miss returns an empty list,
        // not one with the uncut object.
        Assert.Empty(tool.Split(new[] { new Plane(Vector3.UnitY, -2f) }));
        Assert.Empty(tool.Split(Array.Empty<Plane>()));
        Assert.Equal(0, listened);
        // A plane that misses is passed over and does not stop the next one, which halves the box
        // at y = 0.
        Assert.Equal(2, tool.Split(new[] { new Plane(Vector3.UnitY, -2f), new Plane(Vector3.UnitY, 0f) }).Count);
        // Listeners do not depend on the two message switches, and neither of the empty splits
        // above called them.
        Assert.Equal(1, listened);
        Assert.Empty(SplitJournal.Lines);
    }

    [Fact]
    public void TheObjectsUvMapperLaysTheTextureOnTheCutFaces()
    {
        var tool = Fracturable("Torso", Vector3.Zero);
        var cutFace = Material.Create(Color.Red);
        tool.CutFaceMaterial = cutFace;
        var mapper = tool.SceneObject.AddComponent<CutFaceUvMapper>();
        mapper.fit = CutFaceFit.Stretch;
        mapper.scale = new Vector2(2, 3);
        mapper.offset = new Vector2(0.5f, 0);
        t.Step();

        var pieces = tool.Split(new[] { new Plane(Vector3.UnitY, 0.1f) });

        Assert.Equal(2, pieces.Count);
        foreach (var piece in pieces)
        {
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            // The place of a material in the renderer is also the number of its sub-mesh, which is
            // how the cut faces are found.
            var cap = piece.GetComponent<MeshRenderer>()!.materials.IndexOf(cutFace);
            var uv = mesh.GetTriangles(cap).Select(i => mesh.UV[i]).ToArray();
            // Stretching lays the face over 0..1, then scale and offset apply: u runs from 0 × 2 +
            // 0.5 to 1 × 2 + 0.5, and v from 0 to 3.
            Assert.Equal((0.5f, 2.5f, 0f, 3f), (uv.Min(p => p.X), uv.Max(p => p.X), uv.Min(p => p.Y), uv.Max(p => p.Y)));
        }
    }

    [Fact]
    public void TheSchedulerRunsQueuedTasksOneAFrameAndADerivedTaskWrapsTheRun()
    {
        var tools = Enumerable.Range(0, 3).Select(i => Fracturable("Part" + i, new Vector3(i * 3, 0, 0))).ToArray();
        t.Step();
        var scheduler = SplitScheduler.For(t.Engine);
        // Planes are given in world space: the box at x = 3i needs D = -3i to be cut through its
        // middle.
        var tasks = tools.Select((tool, i) => new PushingTask(tool.SceneObject, new[] { new Plane(Vector3.UnitX, -i * 3f) })).ToArray();
        foreach (var task in tasks)
        {
            scheduler.Enqueue(task);
        }

        var ran = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            t.Step();
            // The running total after each frame must grow by exactly one, which shows that the
            // queue neither bunches nor skips.
            ran.Add(tasks.Count(x => x.HasRun));
        }

        Assert.Equal(new[] { 1, 2, 3 }, ran);
        Assert.All(tasks, x => Assert.Equal(2, x.Pieces.Count));
        Assert.All(tasks, x => Assert.Equal(x.Pieces, x.Pushed));
        Assert.Equal(0, scheduler.Pending);
    }

    [Fact]
    public void ATaskWhoseObjectIsGoneDoesNothing()
    {
        var tool = Fracturable("Torso", Vector3.Zero);
        t.Step();
        var task = tool.SplitLater(Cross);
        // Destroyed after queueing and before the task's turn; the task must still finish, with no
        // pieces, so that it does not block the queue.
        EngineObject.Destroy(tool.SceneObject);
        t.Step(2);
        Assert.True(task.HasRun);
        Assert.Empty(task.Pieces);
    }

    private sealed class PieceReceiver : Behaviour, IFracturePieceReceiver
    {
        public void OnFracturePiece(FractureTool cutTool) => SplitJournal.Lines.Add("Piece:" + cutTool.Name);
    }

    private sealed class PushingTask : SplitTask
    {
        public PushingTask(SceneObject target, IReadOnlyList<Plane> planes)
            : base(target, planes)
        {
        }

        public IReadOnlyList<SceneObject> Pushed { get; private set; } = Array.Empty<SceneObject>();

        public override void Run()
        {
            var tool = Tool!;
            // Declared before it is assigned so that the lambda can refer to itself and
            // unsubscribe.
            PostSplitListener listener = null!;
            listener = (pieces, _, _) =>
            {
                // Removed on its first call, so a later split by the same tool does not overwrite
                // Pushed.
                tool.RemovePostSplitListener(listener);
                Pushed = pieces;
            };
            tool.AddPostSplitListener(listener);
            // The split happens inside this call, so the listener has to be in place before it.
            base.Run();
        }
    }
}
