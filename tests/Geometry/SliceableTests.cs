/*
 * Tests cutting scene objects with a plane through Sliceable, along with its box-against-plane
 * check and its buffer preparation. The slicing tests build an object, attach a Sliceable and call
 * Slice with a world-space plane, then read back volumes, masses, meshes and hierarchy. The
 * original object keeps the part on the negative side of the plane, and a new object takes the
 * part on the positive side. Listeners are handed both bodies, which is how a test gets hold of
 * the new half. A plane is the set of points where normal · p + d is zero, so x = 3.5 is written
 * as UnitX with d = -3.5.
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

public sealed class SliceableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a fresh instance of the class for each test case, so each case has its own
    /// engine. The counts taken with FindAll rely on a scene that holds only what the test made.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void SliceCutsTheObjectInTwoBodiesThatShareItsMassByVolume()
    {
        var cutFace = Material.Create(Color.Red);
        // The stretched box spans x 2 to 4 with a volume of 2, so at mass 4 each unit of volume
        // weighs 2.
        var box = CuttingScene.Solid("Crate", Primitives.Box(Vector3.One), new Vector3(3, 1, 0), new Vector3(2, 1, 1), mass: 4f);
        var belt = CuttingScene.Child(box, "Belt", new Vector3(-0.3f, 0, 0));
        // Under the scale of 2 the children sit at world x 2.4 and 3.8, one on each side of the
        // cut at 3.5.
        var tag = CuttingScene.Child(box, "Tag", new Vector3(0.4f, 0.2f, 0));
        var sliceable = box.AddComponent<Sliceable>();
        sliceable.CutFaceMaterial = cutFace;
        var calls = new List<(Sliceable S, Rigidbody A, Rigidbody B, Plane P)>();
        sliceable.AddSliceListener((s, a, b, p) => calls.Add((s, a, b, p)));
        t.Step();

        // World x = 3.5 is local x = 0.25 of the stretched box: three quarters stay, a quarter goes.
        var plane = new Plane(Vector3.UnitX, -3.5f);
        Assert.True(sliceable.Slice(plane));

        var (s, first, second, p) = Assert.Single(calls);
        Assert.Same(sliceable, s);
        Assert.Equal(plane, p);
        Assert.Same(box, first.SceneObject);
        Assert.NotSame(box, second.SceneObject);
        Assert.Equal(0.75f * 2f, CuttingScene.Volume(first.SceneObject), 3);
        Assert.Equal(0.25f * 2f, CuttingScene.Volume(second.SceneObject), 3);
        Assert.Equal((3f, 1f), (first.Mass, second.Mass));
        Assert.False(first.IsKinematic || second.IsKinematic);

        // Each half collides as the convex hull of its part, which lies on its own side of the plane.
        foreach (var half in new[] { first, second })
        {
            // Disabled colliders are left out, so a collider that was only switched off does not
            // count against the single hull.
            var colliders = half.GetComponents<Collider>().Where(c => c.Enabled).ToArray();
            var hull = Assert.IsType<ConvexCollider>(Assert.Single(colliders));
            // The first half lies where the signed distance is negative, so the factor -1 lets one
            // check serve both halves. The small margin below admits hull points on the cut
            // itself.
            var side = half == first ? -1 : 1;
            Assert.All(hull.Points.ToArray(), q => Assert.True(side * Plane.DotCoordinate(plane, half.Transform.TransformPoint(q)) > -1e-4f));
            var renderer = half.GetComponent<MeshRenderer>()!;
            Assert.Equal(new[] { CuttingScene.Skin, cutFace }, renderer.materials);
        }

        // Each half turns about its own centre of mass: x 2.75 for the part from 2 to 3.5, 3.75 for the part from 3.5 to 4.
        Assert.True(Vector3.Distance(new Vector3(2.75f, 1, 0), first.WorldCenterOfMass) < 1e-3f, $"{first.WorldCenterOfMass}");
        Assert.True(Vector3.Distance(new Vector3(3.75f, 1, 0), second.WorldCenterOfMass) < 1e-3f, $"{second.WorldCenterOfMass}");

        Assert.Same(box.Transform, belt.Transform.Parent);
        Assert.Same(second.Transform, tag.Transform.Parent);
        // Moving to a new parent must not move the child in the world: 3 + 0.4 × 2 = 3.8 and 1 +
        // 0.2 = 1.2.
        Assert.Equal(new Vector3(3.8f, 1.2f, 0), tag.Transform.Position);

        // The halves fall as bodies of their own.
        t.StepSeconds(0.5f);
        // The box started at height 1, and free fall at 9.81 covers about 1.2 in half a second,
        // enough to pass zero unless something holds a half up.
        Assert.True(first.Transform.Position.Y < 0 && second.Transform.Position.Y < 0);
    }

    [Fact]
    public void APlaneThatMissesOrTouchesCutsNothingAndTellsNoOne()
    {
        var box = CuttingScene.Solid("Crate", Primitives.Box(Vector3.One), Vector3.Zero);
        var sliceable = box.AddComponent<Sliceable>();
        var calls = 0;
        sliceable.AddSliceListener((_, _, _, _) => calls++);
        t.Step();
        // Kept so that the check by reference below notices a replaced mesh even if its shape is
        // equal.
        var mesh = box.GetComponent<MeshFilter>()!.SharedMesh;

        // The box's top is at y = 0.5: the first plane clears it, the second only touches the top
        // face, and the third has no direction at all.
        Assert.False(sliceable.Slice(new Plane(Vector3.UnitY, -3f)));
        Assert.False(sliceable.Slice(new Plane(Vector3.UnitY, -0.5f)));
        Assert.False(sliceable.Slice(new Plane(Vector3.Zero, 0f)));
        Assert.Equal(0, calls);
        Assert.Same(mesh, box.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Single(SceneObject.FindAll<Sliceable>());
    }

    [Fact]
    public void ARemovedListenerIsNotToldAndAHalfCanBeSlicedAgain()
    {
        var box = CuttingScene.Solid("Crate", Primitives.Box(Vector3.One), Vector3.Zero);
        var cutFace = Material.Create(Color.Red);
        var sliceable = box.AddComponent<Sliceable>();
        sliceable.CutFaceMaterial = cutFace;
        var calls = 0;
        // Held in a variable because adding and removing must name the same delegate; the lambda
        // written out twice would give two unequal ones.
        SliceListener listener = (_, _, _, _) => calls++;
        sliceable.AddSliceListener(listener);
        sliceable.RemoveSliceListener(listener);
        t.Step();

        Assert.True(sliceable.Slice(new Plane(Vector3.UnitX, 0f)));
        // The first cut left this object the half below x = 0, so halving it again leaves 0.25.
        Assert.True(sliceable.Slice(new Plane(Vector3.UnitY, 0f)));
        Assert.Equal(0, calls);

        // Both cuts' faces share one sub-mesh drawn with the cut-face material.
        var mesh = box.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(0.25f, CuttingScene.Volume(box), 4);
        // The original and one new object for each of the two cuts.
        Assert.Equal(3, SceneObject.FindAll<Sliceable>().Length);
    }

    /// <summary>
    /// The unit box reaches 0.5 along each axis but √3 / 2, about 0.866, towards a corner, so the
    /// diagonal planes at 0.85 and 0.88 fall just inside and just outside it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> BoxPlanes() => new()
    {
        { Vector3.Zero, Vector3.UnitY, 0f, true },
        { Vector3.Zero, Vector3.UnitY, -0.6f, false },
        { new Vector3(0, 10, 0), Vector3.UnitY, -10.4f, true },
        { new Vector3(0, 10, 0), Vector3.UnitY, -9.4f, false },
        { Vector3.Zero, Vector3.Normalize(new Vector3(1, 1, 1)), -0.85f, true },
        { Vector3.Zero, Vector3.Normalize(new Vector3(1, 1, 1)), -0.88f, false },
    };

    [Theory]
    [MemberData(nameof(BoxPlanes))]
    public void StraddlesPlaneTestsTheEightCornersOfThePlacedBox(Vector3 position, Vector3 normal, float d, bool straddles)
    {
        var o = new SceneObject("Probe");
        o.Transform.Position = position;
        var bounds = Primitives.Box(Vector3.One).Bounds;
        Assert.Equal(straddles, Sliceable.StraddlesPlane(bounds, o.Transform, new Plane(normal, d)));
    }

    [Fact]
    public void ASkinnedBodyIsBakedIntoAMeshOfItsOwnAndSliced()
    {
        var figure = new SceneObject("Figure");
        figure.AddComponent<SkinnedBody>();
        // The torso fills y 0.5 to 1.5 and the head 1.5 to 2.5, so a plane at 1.2 cuts the torso
        // alone and leaves 0.7 below.
        foreach (var (part, y) in new[] { ("Torso", 1f), ("Head", 2f) })
        {
            var o = CuttingScene.Child(figure, part, new Vector3(0, y, 0));
            o.AddComponent<MeshFilter>().mesh = Primitives.Box(Vector3.One);
            o.AddComponent<MeshRenderer>().SharedMaterial = CuttingScene.Skin;
        }

        var sliceable = figure.AddComponent<Sliceable>();
        t.Step();

        Assert.True(sliceable.Slice(new Plane(Vector3.UnitY, -1.2f)));

        // The figure now draws the baked pose itself, and the parts no longer draw.
        Assert.All(figure.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject != figure), r => Assert.False(r.Enabled));
        Assert.Equal(0.7f, CuttingScene.Volume(figure), 4);
        // The head lies wholly above the plane, so its object must move under the new half.
        Assert.Equal("Head", Assert.Single(SceneObject.FindAll<Sliceable>(), s => s.SceneObject != figure).Transform.GetChild(0).Name);
    }

    [Fact]
    public void ReadyingTheBuffersForALargerMeshLeavesItUntouchedAndTheNextCutAsItWouldBe()
    {
        var plane = new Plane(Vector3.Normalize(new Vector3(1, 2, 0.5f)), -0.1f);
        // The fixed seed gives the same bumpy shape on each call, so two results can differ only
        // through what happened between the calls.
        Mesh CutOne(string name)
        {
            var o = CuttingScene.Solid(name, TestShapes.Bumpy(new Random(7)), Vector3.Zero);
            var sliceable = o.AddComponent<Sliceable>();
            t.Step();
            Assert.True(sliceable.Slice(plane));
            return o.GetComponent<MeshFilter>()!.SharedMesh!;
        }

        var unprepared = CutOne("Before");
        var torus = TestShapes.Torus(3f, 1f, segments: 64, sides: 32);
        // Copied before the preparation, so a change made in place would show in the comparison.
        var vertices = torus.Vertices.ToArray();
        var triangles = torus.GetTriangles(0).ToArray();
        Sliceable.PrepareFor(torus);
        Assert.Equal(vertices, torus.Vertices);
        Assert.Equal(triangles, torus.GetTriangles(0));
        Assert.Equal(1, torus.SubMeshCount);

        MeshChecks.AssertSameMesh(unprepared, CutOne("After"));
    }

    [Fact]
    public void StraddlesPlaneFollowsTheTransformsRotationAndScale()
    {
        var o = new SceneObject("Probe");
        o.Transform.LocalScale = new Vector3(4, 1, 1);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var bounds = Primitives.Box(Vector3.One).Bounds;

        // Stretched along x and turned upright, the box reaches 2 up.
        Assert.True(Sliceable.StraddlesPlane(bounds, o.Transform, new Plane(Vector3.UnitY, -1.9f)));
        // Along x the turned box reaches only 0.5. Without the rotation it would reach 2 along x
        // and 0.5 up, and both answers would flip.
        Assert.False(Sliceable.StraddlesPlane(bounds, o.Transform, new Plane(Vector3.UnitX, -0.6f)));
    }
}

/// <summary>The enemy's own body parts, as its template makes them, sliced by a table of planes.</summary>
public sealed class EnemyPartSliceTests : IDisposable
{
    private readonly TestEngine t = new(RepoPaths.Content);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each name is looked up as a child of the enemy template, so it has to match the name used
    /// there.
    /// </summary>
    public static TheoryData<string> Parts() => new() { "Head", "Body", "LeftArm", "RightArm", "LeftLeg", "RightLeg" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void EveryBodyPartSlicesIntoClosedHalvesThatAddUp(string name)
    {
        var template = t.Engine.Content.LoadTemplate("templates/Enemy.template.json");
        var source = template.Transform.Find(name)!.SceneObject;
        var mesh = source.GetComponent<MeshFilter>()!.SharedMesh!;
        var material = source.GetComponent<MeshRenderer>()!.materials[0];
        var mass = source.GetComponent<Rigidbody>()!.Mass;
        // Normals need not have unit length, as the loop normalises them. Offsets are in world
        // units from the part's position.
        var planes = new (Vector3 Normal, Vector3 Offset)[]
        {
            (Vector3.UnitY, Vector3.Zero),
            (Vector3.UnitX, Vector3.Zero),
            (new Vector3(1, 1, 0), new Vector3(0.02f, 0, 0)),
            (new Vector3(0.3f, 1, -0.6f), new Vector3(0, 0.05f, 0)),
            (Vector3.UnitZ, new Vector3(0, 0, 0.03f)),
        };

        foreach (var (normal, offset) in planes)
        {
            // Slicing changes the object it is called on, so each plane gets a new one with the
            // template part's mesh, scale, material and mass.
            var o = new SceneObject(name);
            o.Transform.Position = source.Transform.LocalPosition + new Vector3(0, 0, 4);
            o.Transform.LocalScale = source.Transform.LocalScale;
            // The turn makes even the axis-aligned planes run obliquely through the part's own
            // axes.
            o.Transform.EulerAngles = new Vector3(0, 30, 10);
            o.AddComponent<MeshFilter>().mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Mass = mass;
            var sliceable = o.AddComponent<Sliceable>();
            Rigidbody? second = null;
            // Catches the new half while Slice runs; the code below dereferences it without a null
            // check, so the listener must have been called by then.
            sliceable.AddSliceListener((_, _, b, _) => second = b);
            // Measured before the cut, because afterwards the object holds only its own half.
            var whole = CuttingScene.Volume(o);
            var n = Vector3.Normalize(normal);
            var label = $"{name} by {n}";

            // With d = -n · p the plane passes through p, here the part's position moved by the
            // offset.
            Assert.True(sliceable.Slice(new Plane(n, -Vector3.Dot(n, o.Transform.Position + offset))), label);

            var halves = new[] { o, second!.SceneObject };
            Assert.Equal(whole, halves.Sum(CuttingScene.Volume), whole * 1e-4f);
            Assert.Equal(mass, halves.Sum(h => h.GetComponent<Rigidbody>()!.Mass), 4);
            foreach (var half in halves)
            {
                var piece = half.GetComponent<MeshFilter>()!.SharedMesh!;
                // The tolerance grows with the diagonal of the piece's bounds, so small and large
                // pieces are judged alike.
                Assert.True(MeshChecks.ClosedFault(piece, piece.Bounds.Size.Length() * 1e-6f) is null, $"{label}: {MeshChecks.ClosedFault(piece, 1e-6f)}");
                Assert.True(MeshChecks.SmallestRelativeArea(piece) > 1e-12f, label);
            }

            // The loop shares one engine, so both halves are removed before the next plane to keep
            // pieces from piling up.
            EngineObject.DestroyImmediate(o);
            EngineObject.DestroyImmediate(second.SceneObject);
        }
    }
}
