/*
 * Builds the benchmark's scene as plain lists that two different physics worlds can be made from.
 * Build fills one new instance, first with the loose boxes and then with the ragdolls, and
 * AddRagdoll goes through Add so that it gets back the index of each part it appends. Parents and
 * joints refer to parts by those indices, so the order of Parts must not change once anything
 * points into it.
 */
using System.Numerics;

namespace Tetherfall.Bench.Physics;

/// <summary>
/// The bodies of the physics benchmark as plain data, so that our layer and a bare library world can
/// be built from the same description: 300 boxes in a loose pile and 20 ten-part ragdolls over a floor.
/// </summary>
internal sealed class PileScene
{
    public enum JointKind
    {
        Ball,
        Hinge,
    }

    /// <summary>
    /// Parent is an index into Parts, or -1 for a part with none. Position is in world space even
    /// for a child. A Sphere radius above zero makes the part a sphere and its Box is then ignored.
    /// </summary>
    public readonly record struct Part(string Name, int Parent, Vector3 Position, Vector3 Box, float Sphere, float Mass);

    /// <summary>
    /// Part and Connected are indices into Parts; Anchor and Axis are in world space. Limits are in
    /// degrees, and a hinge ignores Swing.
    /// </summary>
    public readonly record struct JointSpec(JointKind Kind, int Part, int Connected, Vector3 Anchor, Vector3 Axis, float Swing, float Min, float Max);

    public readonly List<Part> Parts = new();
    public readonly List<JointSpec> Joints = new();

    public static PileScene Build(int boxes = 300, int ragdolls = 20)
    {
        var s = new PileScene();
        for (var i = 0; i < boxes; i++)
        {
            var x = (i % 10) - 4.5f;
            var z = ((i / 10) % 10) - 4.5f;
            // A layer holds 100 boxes 1.1 apart, leaving gaps of 0.1. Box 250 is in layer 2, at
            // height 0.6 + 2.2 = 2.8.
            var y = 0.6f + ((i / 100) * 1.1f);
            s.Parts.Add(new Part("Box", -1, new Vector3(x * 1.1f, y, z * 1.1f), Vector3.One, 0f, 1f));
        }

        for (var r = 0; r < ragdolls; r++)
        {
            // Five to a row: ragdoll 7 stands at x = 0, z = -1.5.
            var at = new Vector3(((r % 5) * 2.5f) - 5f, 5f, ((r / 5) * 2.5f) - 4f);
            s.AddRagdoll(at);
        }

        return s;
    }

    private void AddRagdoll(Vector3 at)
    {
        var torso = Add("Torso", -1, at, new Vector3(0.4f, 0.6f, 0.25f), 0f, 3f);
        var head = Add("Head", torso, at + new Vector3(0f, 0.5f, 0f), Vector3.Zero, 0.13f, 1f);
        Joints.Add(new JointSpec(JointKind.Ball, head, torso, at + new Vector3(0f, 0.35f, 0f), Vector3.UnitY, 40f, -20f, 20f));
        foreach (var side in new[] { -1f, 1f })
        {
            var upper = Add("UpperArm", torso, at + new Vector3(side * 0.38f, 0.2f, 0f), new Vector3(0.3f, 0.1f, 0.1f), 0f, 0.6f);
            Joints.Add(new JointSpec(JointKind.Ball, upper, torso, at + new Vector3(side * 0.21f, 0.2f, 0f), Vector3.UnitX * side, 70f, -20f, 20f));
            var fore = Add("ForeArm", upper, at + new Vector3(side * 0.7f, 0.2f, 0f), new Vector3(0.3f, 0.09f, 0.09f), 0f, 0.4f);
            Joints.Add(new JointSpec(JointKind.Hinge, fore, upper, at + new Vector3(side * 0.54f, 0.2f, 0f), Vector3.UnitY, 0f, 0f, 120f));
            var thigh = Add("Thigh", torso, at + new Vector3(side * 0.12f, -0.55f, 0f), new Vector3(0.15f, 0.42f, 0.15f), 0f, 1.2f);
            Joints.Add(new JointSpec(JointKind.Ball, thigh, torso, at + new Vector3(side * 0.12f, -0.32f, 0f), -Vector3.UnitY, 50f, -20f, 20f));
            var shin = Add("Shin", thigh, at + new Vector3(side * 0.12f, -1f, 0f), new Vector3(0.12f, 0.42f, 0.12f), 0f, 0.8f);
            Joints.Add(new JointSpec(JointKind.Hinge, shin, thigh, at + new Vector3(side * 0.12f, -0.77f, 0f), Vector3.UnitX, 0f, -120f, 0f));
        }
    }

    /// <summary>
    /// A parent has to be added before its children, because bodies are built in one pass that
    /// looks the parent up by index.
    /// </summary>
    private int Add(string name, int parent, Vector3 position, Vector3 box, float sphere, float mass)
    {
        Parts.Add(new Part(name, parent, position, box, sphere, mass));
        return Parts.Count - 1;
    }
}
