/*
 * Fills one Everything, copies it once with FieldCopier.CopyByReflection and once with the
 * delegate from BuildCopier, and requires equal results. The Copy helper gives each run a fresh
 * target, a fresh arm and a map from the source's arm to that arm. Same then compares the stored
 * fields, accepting a reference into the tree when each side points at its own arm. Two copies
 * could agree and both be wrong, so the assertions after the loop hold the compiled copy against
 * the source.
 */
using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

/// <summary>The copy code compiled per type must copy exactly what the field-by-field reflection copy does.</summary>
public class FieldCopierTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scene objects are created with
    /// this engine current, and Dispose ends it afterwards.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Cross is 7 and not 1, so a copy that mistook a name's position for its value would show.
    /// </summary>
    private enum Mood
    {
        Calm,
        Cross = 7,
    }

    /// <summary>
    /// Holds plain values only, yet cannot be copied as one block, because Scratch must not come
    /// along.
    /// </summary>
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

    // A struct holding references, one of them in a struct inside it, and a list.
    private struct Track
    {
        public Aim Aim;
        public List<float>? Steps;
        public Mood Mood;
    }

    [Serializable]
    private sealed class Payload
    {
        public string Text = "";
        public Transform? Target;
        public List<int> Counts = new();
    }

    private class Base : Behaviour
    {
        public double Inherited;
    }

    /// <summary>
    /// The loop over StoredFields picks up a stored field added here by itself, but that proves
    /// little until the test gives src a value for it other than the default.
    /// </summary>
    private sealed class Everything : Base
    {
        public float Speed;
        public int Count;
        public bool Flag;
        public long Big;
        public Mood Mood;
        public Vector3 Where;
        public Quaternion Turn;
        public Color Tint;
        public string? Label;
        public int? Maybe;
        public Key Plain;
        public Aim Mixed;
        public Track Path;
        public List<float> Numbers = new();
        public List<Key> Keys = new();
        public List<Transform> Parts = new();
        public Key[] KeyArray = Array.Empty<Key>();
        public Payload Data = new();
        /// <summary>
        /// Left null by the test, which covers a record that is not there.
        /// </summary>
        public Payload? Shared;
        public Transform? Inside;
        public SceneObject? Outside;
        public object? Anything;

        /// <summary>
        /// Stored gets this private field copied; the Hidden property only lets the test set and
        /// read it.
        /// </summary>
        [Stored]
        private Vector2 hidden;

        [NotStored]
        public float NotCopied;

        public Vector2 Hidden
        {
            get => hidden;
            set => hidden = value;
        }
    }

    [Fact]
    public void CompiledCopyEqualsTheReflectionCopyForEveryKindOfField()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform);
        var src = root.AddComponent<Everything>();
        src.Inherited = 1.5;
        src.Speed = 3.25f;
        src.Count = -4;
        src.Flag = true;
        src.Big = long.MaxValue;
        src.Mood = Mood.Cross;
        src.Where = new Vector3(1, 2, 3);
        src.Turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        src.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        src.Label = "label";
        src.Maybe = 12;
        src.Plain = new Key { Time = 2, Scratch = 9 };
        src.Mixed = new Aim { At = arm.Transform, Weight = 5 };
        src.Path = new Track { Aim = new Aim { At = arm.Transform, Weight = 2 }, Steps = new List<float> { 1, 2 }, Mood = Mood.Cross };
        src.Numbers = new List<float> { 1, 2, 3 };
        src.Keys = new List<Key> { new() { Time = 4, Scratch = 1 } };
        // One element inside the tree and one outside it, so the copier has to decide for each
        // element whether to remap.
        src.Parts = new List<Transform> { arm.Transform, outside.Transform };
        src.KeyArray = new[] { new Key { Time = 6 } };
        src.Data = new Payload { Text = "x", Target = arm.Transform, Counts = new List<int> { 8 } };
        src.Inside = arm.Transform;
        src.Outside = outside;
        src.Anything = "any";
        src.Hidden = new Vector2(7, 8);
        src.NotCopied = 99;

        var byReflection = Copy(src, arm, FieldCopier.CopyByReflection);
        var compiled = FieldCopier.BuildCopier(typeof(Everything));
        var byCode = Copy(src, arm, (s, d, m) => compiled(s, d, m));

        foreach (var f in StoredFields.Of(typeof(Everything)))
        {
            var (a, b) = (f.GetValue(byReflection.Copy), f.GetValue(byCode.Copy));
            Assert.True(Same(a, b, byReflection.Arm, byCode.Arm), $"{f.Name}: {a} by reflection, {b} by the compiled copy");
        }

        // Lists of plain values and plain records are the copy's own; references into the tree point at the copy.
        Assert.NotSame(src.Numbers, byCode.Copy.Numbers);
        Assert.NotSame(src.Data, byCode.Copy.Data);
        Assert.NotSame(src.Data.Counts, byCode.Copy.Data.Counts);
        Assert.Same(byCode.Arm, byCode.Copy.Inside);
        Assert.Same(byCode.Arm, byCode.Copy.Mixed.At);
        Assert.Same(byCode.Arm, byCode.Copy.Path.Aim.At);
        Assert.NotSame(src.Path.Steps, byCode.Copy.Path.Steps);
        // outside is not in the map, so the reference is kept as it was.
        Assert.Same(outside, byCode.Copy.Outside);
        // The source had Scratch 9 and NotCopied 99. Both are NotStored and come out as 0, while
        // the private field arrives with its 7 and 8.
        Assert.Equal((0f, 0f, new Vector2(7, 8)), (byCode.Copy.Plain.Scratch, byCode.Copy.NotCopied, byCode.Copy.Hidden));
    }

    private static (Everything Copy, Transform Arm) Copy(Everything src, SceneObject arm, Action<object, object, Dictionary<object, object>> copy)
    {
        var dst = new Everything();
        var copiedArm = new SceneObject("arm copy").Transform;
        // Being a key in this map is what makes an object part of the tree: its value is the
        // object to point at instead. Keys are matched by identity. The root is not listed, as no
        // field of the source refers to it.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [arm.Transform] = copiedArm, [arm] = copiedArm.SceneObject };
        copy(src, dst, map);
        return (dst, copiedArm);
    }

    // Equal values; lists, arrays and plain records equal element by element; references into the tree at each copy's own.
    private static bool Same(object? a, object? b, Transform armA, Transform armB)
    {
        // Both must hold at once, so a side that still points at the source's arm, or at the other
        // copy's arm, is not accepted here.
        if (ReferenceEquals(a, armA) && ReferenceEquals(b, armB))
        {
            return true;
        }

        // Types that hold references need a case of their own, because Equals would compare the
        // inner references directly and the two copies have different arms. Key has none and falls
        // to Equals, which compares its floats. A new struct or record with a reference in it
        // needs a case here.
        return (a, b) switch
        {
            (null, null) => true,
            (System.Collections.IList la, System.Collections.IList lb) => la.Count == lb.Count && Enumerable.Range(0, la.Count).All(i => Same(la[i], lb[i], armA, armB)),
            (Aim x, Aim y) => x.Weight == y.Weight && Same(x.At, y.At, armA, armB),
            (Track x, Track y) => x.Mood == y.Mood && Same(x.Aim, y.Aim, armA, armB) && Same(x.Steps, y.Steps, armA, armB),
            (Payload x, Payload y) => x.Text == y.Text && Same(x.Target, y.Target, armA, armB) && Same(x.Counts, y.Counts, armA, armB),
            _ => Equals(a, b),
        };
    }
}
