/*
 * Exercises convex colliders built from meshes, from a neighbouring mesh source and from bare
 * points, then a whole scene loaded from JSON. Each test opens a TestEngine before it creates
 * objects, steps it where motion or contacts matter, and disposes it on leaving. CutCube supplies
 * the wedge for three of the tests; its slope makes a ray's distance depend on the exact hull, so
 * distances double as shape checks.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Physics;

public sealed class ConvexAndContentTests
{
    // What a cut leaves of a unit cube sliced along a diagonal plane: a wedge with a triangular end.
    private static Mesh CutCube()
    {
        var v = new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f),
            new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f),
        };
        // Two end triangles at z = -0.5 and z = 0.5, then two triangles each for the bottom, the
        // left side and the slope. The slope joins vertices 1, 2, 5 and 4 and follows y = -x, from
        // which the expected ray distances are worked out.
        var mesh = new Mesh
        {
            Vertices = v,
            Triangles = new[] { 0, 2, 1, 3, 4, 5, 0, 1, 4, 0, 4, 3, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A uniform wedge has its centre of mass a third of the way in from its right-angled edge:
    /// -0.5 + 1/3, about -0.17, in both x and y. The -0.1 bounds leave room for that and still
    /// reject a centre at the origin.
    /// </summary>
    [Fact]
    public void ConvexColliderBuiltFromACutMeshCollidesAndRests()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var half = new SceneObject("Half");
        half.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = half.AddComponent<Rigidbody>();
        var convex = half.AddComponent<ConvexCollider>();
        convex.SetMesh(CutCube());
        // The recorder is added before the first step so that it sees the landing. A count of one
        // after four seconds means contact was not lost and made again while the wedge settled.
        var log = half.AddComponent<ContactRecorder>();
        te.StepSeconds(4f);

        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.True(body.Speed < 0.05f, $"still moving at {body.Speed}");
        // Takes the hull's points to world space and picks the lowest, so the check holds
        // whichever way the wedge came to lie. The floor's top is at y = 0.
        var lowest = convex.Points.ToArray().Min(p => half.Transform.TransformPoint(p).Y);
        Assert.InRange(lowest, -0.05f, 0.05f);
        Assert.InRange(convex.Bounds.Min.Y, -0.06f, 0.05f);

        // The centre of mass of the wedge sits towards its heavy corner, not at the object's origin.
        Assert.True(body.CenterOfMass.X < -0.1f && body.CenterOfMass.Y < -0.1f, $"centre of mass {body.CenterOfMass}");
        Assert.True(Tetherfall.Platform.Physics.Physics.Raycast(new Vector3(-0.3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(convex, hit.Collider);
    }

    private sealed class MeshHolder : Component, IMeshSource
    {
        public Mesh? Mesh { get; set; }
    }

    [Fact]
    public void ConvexColliderAddedNextToAMeshTakesItsVertices()
    {
        using var te = new TestEngine();
        var o = new SceneObject("Piece");
        // The mesh is in place before the collider is added, and SetMesh is not called, so the six
        // points have to come from the IMeshSource on the same object.
        o.AddComponent<MeshHolder>().Mesh = CutCube();
        var convex = o.AddComponent<ConvexCollider>();
        Assert.Equal(6, convex.Points.Length);
        Assert.True(Tetherfall.Platform.Physics.Physics.Raycast(new Vector3(-0.4f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(convex, hit.Collider);
        // At x = -0.4 the slope stands at y = 0.4, so a ray from y = 5 travels 4.6. A plain
        // bounding box would be met at 4.5, which two decimals tell apart.
        Assert.Equal(4.6f, hit.Distance, 2);
    }

    [Fact]
    public void PiecesOfOneMeshShareTheirHullUntilTheMeshChanges()
    {
        using var te = new TestEngine();
        var mesh = CutCube();
        var hits = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            // The third piece comes after the mesh was stretched upwards: it gets a hull of its own.
            if (i == 2)
            {
                // Assigns a new array instead of editing the old one in place. The slope at x =
                // -0.4 rises from y = 0.4 to y = 0.8, so the third distance is 4.2; a hull kept
                // from before the stretch would give 4.6 again.
                mesh.Vertices = mesh.Vertices.Select(v => v with { Y = v.Y * 2f }).ToArray();
            }

            var o = new SceneObject("Piece " + i);
            // Pieces stand 3 m apart and are 1 m wide, so each ray comes down on its own piece and
            // not on an earlier one.
            o.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            o.AddComponent<ConvexCollider>().SetMesh(mesh);
            te.Step();
            Assert.True(Tetherfall.Platform.Physics.Physics.Raycast(new Vector3(i * 3f - 0.4f, 5f, 0f), -Vector3.UnitY, out var hit));
            hits.Add(hit.Distance);
        }

        Assert.Equal(4.6f, hits[0], 2);
        Assert.Equal(4.6f, hits[1], 2);
        Assert.Equal(4.2f, hits[2], 2);
    }

    [Fact]
    public void FlatPointCloudFallsBackToAThinBoxWithAWarning()
    {
        using var te = new TestEngine();
        PhysicsScene.Floor();
        var o = new SceneObject("Sliver");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        o.AddComponent<Rigidbody>();
        var convex = o.AddComponent<ConvexCollider>();
        // The corners of a 1 m square, all at y = 0: they enclose no volume, so no solid hull can
        // be made from them.
        convex.SetPoints(new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f) });
        te.StepSeconds(2f);
        Assert.True(convex.IsInWorld);
        // The object's origin lies in the plane of the points, so at rest it is close to the
        // floor's top at y = 0. The range leaves some room for the thickness of the box.
        Assert.InRange(o.Transform.Position.Y, -0.05f, 0.1f);
        Assert.Contains(te.Log.Warnings, w => w.Contains("Sliver", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneFromContentFilesDropsABoxOntoAFloor()
    {
        // A fresh GUID in the folder name keeps parallel or repeated runs from writing into each
        // other's content.
        var root = Path.Combine(Path.GetTempPath(), "tetherfall-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "records"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["scenes/Drop.scene.json"] }""");
            File.WriteAllText(Path.Combine(root, "records", "Bouncy.record.json"), """{ "type": "PhysicsMaterial", "friction": 0.4, "bounciness": 0.8 }""");
            File.WriteAllText(Path.Combine(root, "scenes", "Drop.scene.json"), """
                { "objects": [
                  { "name": "Floor", "position": [0, -0.5, 0], "layer": 2,
                    "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
                  { "name": "Crate", "position": [0, 4, 0],
                    "components": [
                      { "type": "BoxCollider", "size": [1, 1, 1], "material": { "asset": "records/Bouncy.record.json" } },
                      { "type": "Rigidbody", "mass": 3, "drag": 0.1, "constraints": ["FreezeRotationX", "FreezeRotationZ"] } ] },
                  { "name": "Hinged", "position": [5, 2, 0],
                    "components": [
                      { "type": "BoxCollider" },
                      { "type": "Rigidbody" },
                      { "type": "HingeJoint", "anchor": [-0.5, 0, 0], "axis": [0, 1, 0], "useLimits": true, "limits": { "Min": -10, "Max": 10 } } ] }
                ] }
                """);
            // Created after the files are written, because it is given their folder as its content
            // root. Being declared inside the try block, it is disposed before the finally block
            // deletes that folder.
            using var te = new TestEngine(contentRoot: root);
            te.Engine.Scenes.LoadSceneImmediate("Drop");
            var crate = SceneObject.Find("Crate")!.GetComponent<Rigidbody>()!;
            Assert.Equal(3f, crate.Mass);
            Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, crate.Constraints);
            Assert.Equal(0.8f, crate.GetComponent<BoxCollider>()!.Material!.bounciness);

            // A bouncy crate bounces before it settles.
            var rose = false;
            var lastY = crate.Transform.Position.Y;
            for (var i = 0; i < 300; i++)
            {
                te.Step();
                var y = crate.Transform.Position.Y;
                // Counts as a bounce when the crate climbs more than 1 cm in one step while below
                // 3 m. The height test keeps anything near the 4 m starting point from counting.
                rose |= y > lastY + 0.01f && y < 3f;
                lastY = y;
            }

            Assert.True(rose, "the crate never bounced");
            // The floor's top is at y = 0 and the crate is 1 m high, so its centre settles near
            // 0.5.
            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.6f);
            var hinge = SceneObject.Find("Hinged")!.GetComponent<Tetherfall.Platform.Physics.HingeJoint>()!;
            Assert.True(hinge.IsBuilt);
            // Nothing lies under this body within reach of its 2 m height, so staying there shows
            // that the joint carries it.
            Assert.InRange(hinge.SceneObject.Transform.Position.Y, 1.95f, 2.05f);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
