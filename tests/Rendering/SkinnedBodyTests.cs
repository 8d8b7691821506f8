/*
 * Checks how SkinnedBody bakes the posed box parts under its object into one Mesh, with a submesh
 * for each material. Both tests build a small figure through Part, move the arm, call BakeMesh and
 * compare the result with known numbers or with a bake into a new mesh. Vertices lie in the order
 * the parts were added, while triangles are grouped by material, and the index ranges used here
 * depend on both.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class SkinnedBodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own engine
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Position and scale are set after the parenting, so they count in the parent's space. Parts
    /// given the same material instance end up in the same submesh.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().mesh = Primitives.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void BakingPutsThePosedPartsIntoOneMeshPerMaterialInTheBodysSpace()
    {
        var skin = Material.Create(Color.White);
        var cloth = Material.Create(Color.Red);
        var root = new SceneObject("Enemy");
        // The root's place and turn must leave no trace in the bake, which is in the body's own
        // space; only its scale of 2 may show.
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var body = root.AddComponent<SkinnedBody>();
        Part(root.Transform, "Head", new Vector3(0, 2, 0), Vector3.One, skin);
        Part(root.Transform, "Torso", new Vector3(0, 1, 0), Vector3.One, cloth);
        var arm = Part(root.Transform, "Arm", new Vector3(1, 1, 0), new Vector3(-1, 1, 1), skin);
        var hidden = Part(root.Transform, "Hidden", new Vector3(0, 5, 0), Vector3.One, cloth);
        hidden.SceneObject.SetActive(false);

        // Pose the arm the way an animator would, then bake.
        arm.Transform.LocalPosition = new Vector3(1, 3, 0);
        var mesh = new Mesh();
        body.BakeMesh(mesh);

        // Three visible boxes of 24 vertices each; the inactive part adds nothing.
        Assert.Equal(3 * 24, mesh.Vertices.Length);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { skin, cloth }, body.SharedMaterials);
        Assert.Equal(2 * 36, mesh.GetTriangles(0).Length);
        Assert.Equal(36, mesh.GetTriangles(1).Length);

        // With scale: the head's centre, 2 up in local space, is 4 up in the bake; without, 2.
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), AverageOf(mesh, 0, 24)) < 1e-3f);
        // The arm is the third part, so its vertices start at 2 * 24 = 48. Its posed centre (1, 3,
        // 0) doubles to (2, 6, 0).
        Assert.True(Vector3.Distance(new Vector3(2, 6, 0), AverageOf(mesh, 48, 24)) < 1e-3f);
        var unscaled = new Mesh();
        body.BakeMesh(unscaled, useScale: false);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), AverageOf(unscaled, 0, 24)) < 1e-3f);

        // The mirrored arm still winds its faces outwards.
        var tris = mesh.GetTriangles(0);
        var centre = AverageOf(mesh, 48, 24);
        // The head fills the first 36 indices of the skin submesh, so the arm starts at 36. A
        // scale of -1 on one axis reverses the winding, so the bake has to turn it back for each
        // face normal to point away from the centre.
        for (var i = 36; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var face = Vector3.Cross(mesh.Vertices[tris[i + 1]] - a, mesh.Vertices[tris[i + 2]] - a);
            Assert.True(Vector3.Dot(face, (a + mesh.Vertices[tris[i + 1]] + mesh.Vertices[tris[i + 2]]) / 3f - centre) > 0);
        }
    }

    [Fact]
    public void BakingAgainIntoTheSameMeshWritesTheNewPoseOverItAndGrowsWhenThePartsChange()
    {
        var skin = Material.Create(Color.White);
        var cloth = Material.Create(Color.Red);
        var root = new SceneObject("Enemy");
        var body = root.AddComponent<SkinnedBody>();
        Part(root.Transform, "Head", new Vector3(0, 2, 0), Vector3.One, skin);
        var arm = Part(root.Transform, "Arm", new Vector3(1, 1, 0), Vector3.One, cloth);
        var hidden = Part(root.Transform, "Hidden", new Vector3(0, 5, 0), Vector3.One, cloth);
        hidden.SceneObject.SetActive(false);

        var reused = new Mesh();
        body.BakeMesh(reused);
        // Keeps the array itself, not a copy, so that the identity checks below can tell reuse
        // from replacement.
        var vertices = reused.Vertices;
        var version = reused.Version;

        // Same parts, new pose: written over in place, as a fresh bake of that pose, bounds and version moved on.
        arm.Transform.LocalPosition = new Vector3(3, 4, 0);
        body.BakeMesh(reused);
        Assert.Same(vertices, reused.Vertices);
        Assert.True(reused.Version > version);
        AssertSameMesh(Fresh(body), reused);

        // One part more: the arrays no longer fit and are made anew.
        hidden.SceneObject.SetActive(true);
        // The cloth part shown again raises the count from 48 to 72 vertices, while the submesh
        // count stays at 2.
        body.BakeMesh(reused);
        Assert.NotSame(vertices, reused.Vertices);
        AssertSameMesh(Fresh(body), reused);

        static Mesh Fresh(SkinnedBody body)
        {
            var m = new Mesh();
            body.BakeMesh(m);
            return m;
        }

        // Compares without tolerance, since both meshes come from the same bake of the same pose.
        static void AssertSameMesh(Mesh expected, Mesh actual)
        {
            Assert.Equal(expected.Vertices, actual.Vertices);
            Assert.Equal(expected.Normals, actual.Normals);
            Assert.Equal(expected.UV, actual.UV);
            Assert.Equal(expected.Bounds, actual.Bounds);
            Assert.Equal(expected.SubMeshCount, actual.SubMeshCount);
            for (var s = 0; s < expected.SubMeshCount; s++)
            {
                Assert.Equal(expected.GetTriangles(s), actual.GetTriangles(s));
            }
        }
    }

    /// <summary>
    /// A box is symmetric, so the mean of its vertices is its centre. The range must lie within the
    /// mesh, and count must be above zero.
    /// </summary>
    private static Vector3 AverageOf(Mesh mesh, int start, int count)
    {
        var sum = Vector3.Zero;
        for (var i = start; i < start + count; i++)
        {
            sum += mesh.Vertices[i];
        }

        return sum / count;
    }
}
