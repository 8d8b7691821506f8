/*
 * Builds small trees by hand, copies them with EngineObject.Instantiate and compares the copy with
 * its source. A reference to something inside the tree has to end at the copy's counterpart, one
 * to something outside has to stay, and NotStored fields fall back to their defaults. Linker holds
 * single references, a list and a record, while Arrays covers arrays of plain and mixed structs.
 * The last three tests cover pose and parent, the active state and the enabled state.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class InstantiateTests : IDisposable
{
    /// <summary>
    /// Only the test of inactive templates steps the engine; the others look at the copy as
    /// Instantiate returns it.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private sealed class Linker : Behaviour
    {
        public Transform? Inside;
        public Linker? Sibling;
        public SceneObject? Outside;
        public List<Transform> Many = new();
        public Payload Data = new();
        public int Number;

        [Stored]
        private float hidden;

        [NotStored]
        public float NotCopied;

        public float Hidden
        {
            get => hidden;
            set => hidden = value;
        }
    }

    /// <summary>
    /// A plain record, not an engine object: the copy gets a Payload of its own, and the Target
    /// inside it is still remapped.
    /// </summary>
    [Serializable]
    private sealed class Payload
    {
        public string Text = "";
        public Transform? Target;
    }

    [Fact]
    public void CopyPointsInnerReferencesAtTheCopiesAndKeepsOuterOnes()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Linker>();
        var b = arm.AddComponent<Linker>();
        a.Inside = arm.Transform;
        a.Sibling = b;
        a.Outside = outside;
        a.Many.Add(arm.Transform);
        // With arm at index 0 and outside at index 1, the list shows that remapping is decided for
        // each element, not for the list as a whole.
        a.Many.Add(outside.Transform);
        a.Data = new Payload { Text = "x", Target = arm.Transform };
        a.Number = 7;
        a.Hidden = 2.5f;
        a.NotCopied = 9;

        var copy = EngineObject.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        // arm is the root's only child, so child 0 of the copy is its counterpart.
        var carm = copy.Transform.GetChild(0);

        Assert.NotSame(root, copy);
        Assert.Same(carm, ca.Inside);
        Assert.Same(carm.SceneObject.GetComponent<Linker>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Same(carm, ca.Many[0]);
        Assert.Same(outside.Transform, ca.Many[1]);
        Assert.NotSame(a.Many, ca.Many);
        Assert.NotSame(a.Data, ca.Data);
        Assert.Same(carm, ca.Data.Target);
        Assert.Equal(("x", 7, 2.5f, 0f), (ca.Data.Text, ca.Number, ca.Hidden, ca.NotCopied));
    }

    private sealed class Arrays : Component
    {
        public Vector3[] Points = Array.Empty<Vector3>();
        public Color[] Colors = Array.Empty<Color>();
        public Key[] Keys = Array.Empty<Key>();
        public Aim[] Aims = Array.Empty<Aim>();
    }

    private struct Key
    {
        public float Time;

        [NotStored]
        public float Scratch;
    }

    private struct Aim
    {
        public Transform? At;
        public int Weight;
    }

    [Fact]
    public void ArraysAreCopiedByValueWithReferencesInsideTheTreeRemappedAndUnstoredFieldsLeftOut()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Arrays>();
        a.Points = new[] { new Vector3(1, 2, 3), new Vector3(-4, 5, 6) };
        a.Colors = new[] { new Color(0.1f, 0.2f, 0.3f, 0.4f) };
        a.Keys = new[] { new Key { Time = 2, Scratch = 9 } };
        a.Aims = new[] { new Aim { At = arm.Transform, Weight = 3 } };

        var c = EngineObject.Instantiate(root).GetComponent<Arrays>()!;
        // Assert.Equal compares arrays by their elements and would pass for one shared array, so
        // identity is checked separately.
        Assert.NotSame(a.Points, c.Points);
        Assert.NotSame(a.Colors, c.Colors);
        Assert.Equal(a.Points, c.Points);
        Assert.Equal(a.Colors, c.Colors);
        // Scratch was 9 in the source. NotStored holds for structs inside an array as well, so
        // such an array cannot be copied as one block of memory.
        Assert.Equal((2f, 0f), (c.Keys[0].Time, c.Keys[0].Scratch));
        Assert.Same(c.Transform.GetChild(0), c.Aims[0].At);
        Assert.Equal(3, c.Aims[0].Weight);

        // The copy's arrays are its own.
        c.Points[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), a.Points[0]);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponentPlacedUnderAParentAtAPose()
    {
        var template = new SceneObject("template");
        var l = template.AddComponent<Linker>();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // The pose is in world space: the parent stands at (10, 0, 0), so a position taken as
        // local would put the copy at (11, 2, 3) and fail the distance check.
        var copy = EngineObject.Instantiate(l, new Vector3(1, 2, 3), Euler.FromEuler(0, 90, 0), parent.Transform);
        Assert.NotSame(l, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(copy.Transform.EulerAngles.Y - 90) < 0.01f);
    }

    [Fact]
    public void InactiveTemplatesGiveInactiveCopiesThatGetNoCalls()
    {
        // The journal is static and shared by all Recorders, so entries from earlier tests have to
        // go first.
        Recorder.Journal.Clear();
        var template = new SceneObject("template");
        // Switched off before the Recorder is added; an active template would write its own
        // entries and the journal would not stay empty.
        template.SetActive(false);
        template.AddComponent<Recorder>().Label = "t";
        var copy = EngineObject.Instantiate(template);
        t.Step();
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Recorder.Journal);
        copy.SetActive(true);
        // The template has the same label but is still inactive, so both entries come from the
        // copy: its create call waited for the first activation and precedes enable.
        Assert.Equal(new[] { "t.create", "t.enable" }, Recorder.Journal);
    }

    [Fact]
    public void DisabledBehavioursStayDisabledInTheCopy()
    {
        var template = new SceneObject("template");
        // Enabled is inherited, not a field Linker declares, so the copy has to carry the base's
        // state too.
        template.AddComponent<Linker>().Enabled = false;
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.GetComponent<Linker>()!.Enabled);
    }
}
