/*
 * Checks the mesh cutter on primitives, voxel shapes, tori, open surfaces and random meshes. Most
 * cuts of solids go through AssertCut, which cuts, has MeshChecks examine both pieces and compares
 * their volumes with the whole; CapArea and CapIslands then look at the shape of the new faces.
 * Planes follow the rule normal · p + D = 0, with the positive piece where that sum is above 0.
 * Random tests use fixed seeds, so a failure repeats on the next run.
 */
using System.Numerics;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Geometry;

public sealed class MeshCutterTests
{
    /// <summary>
    /// One component of the unit vector along (1, 1, 1). It turns a sum x + y + z into a distance:
    /// D = -0.5 × Third is the plane x + y + z = 0.5.
    /// </summary>
    private static readonly float Third = 1f / MathF.Sqrt(3f);

    /// <summary>
    /// The test normalises the normal but leaves D alone, so D is a true distance from the origin.
    /// For example, UnitX with -0.499 is the plane x = 0.499, which takes a slice 0.001 thick off
    /// the box.
    /// </summary>
    public static TheoryData<string, Vector3, float> PrimitivePlanes() => new()
    {
        { "Box", Vector3.UnitY, 0f },
        { "Box", Vector3.UnitX, -0.2f },
        { "Box", new Vector3(1, 1, 0), 0f },            // along two edges
        { "Box", new Vector3(1, 1, 1), -0.5f * Third },  // through three corners
        { "Box", new Vector3(1, 1, 1), 0f },
        { "Box", new Vector3(1, 2, 3), 0.1f },
        { "Box", Vector3.UnitX, -0.5f + 0.001f },        // a thin slice off a face
        { "Sphere", Vector3.UnitY, 0f },                 // through a ring of vertices
        { "Sphere", Vector3.UnitX, 0f },                 // through the seam and the poles
        { "Sphere", new Vector3(0.3f, 1, -0.2f), 0.2f },
        { "Capsule", Vector3.UnitY, 0.3f },
        { "Capsule", new Vector3(1, 0.2f, 0), 0f },
        { "Capsule", Vector3.UnitX, 0f },                // along the straight sides
        { "Cylinder", Vector3.UnitY, 0.999f },           // just above a disc
        { "Cylinder", new Vector3(0, 1, 1), 0f },
        { "Cone", Vector3.UnitX, 0.1f },
        { "Cone", Vector3.UnitY, -0.4999f },             // just below the tip
    };

    [Theory]
    [MemberData(nameof(PrimitivePlanes))]
    public void CutsPrimitivesIntoTwoClosedCappedPiecesThatAddUp(string shape, Vector3 normal, float d)
    {
        var mesh = Primitives.Create(Enum.Parse<PrimitiveKind>(shape));
        AssertCut(mesh, new Plane(Vector3.Normalize(normal), d), shape);
    }

    /// <summary>
    /// The last column is the side on which the whole mesh lies. For UnitY and -3 the box's highest
    /// points give 0.5 - 3 = -2.5, hence Negative.
    /// </summary>
    public static TheoryData<string, Vector3, float, PlaneSide> Misses() => new()
    {
        { "Box", Vector3.UnitY, -3f, PlaneSide.Negative },           // far away
        { "Box", Vector3.UnitX, -0.5f, PlaneSide.Negative },         // on a face
        { "Box", -Vector3.UnitX, -0.5f, PlaneSide.Negative },
        { "Box", Vector3.UnitX, 0.5f, PlaneSide.Positive },
        { "Box", Vector3.UnitX, -0.5f + 1e-7f, PlaneSide.Negative }, // within the tolerance of a face
        { "Box", new Vector3(1, 1, 0), -1f / MathF.Sqrt(2f), PlaneSide.Negative }, // along an edge
        { "Box", new Vector3(1, 1, 1), -1.5f * Third, PlaneSide.Negative },        // at a corner
        { "Cone", Vector3.UnitY, -0.5f, PlaneSide.Negative },         // at the tip
        { "Sphere", Vector3.UnitZ, 0.5f, PlaneSide.Positive },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void APlaneThatMissesOrOnlyTouchesCutsNothing(string shape, Vector3 normal, float d, PlaneSide side)
    {
        var mesh = Primitives.Create(Enum.Parse<PrimitiveKind>(shape));
        var result = new MeshCutter().Cut(mesh, new Plane(Vector3.Normalize(normal), d));
        Assert.False(result.IsCut);
        // With no pieces to look at, Side is the caller's way to learn where the uncut mesh lies.
        Assert.Equal(side, result.Side);
        Assert.Null(result.Positive);
        Assert.Null(result.Negative);
    }

    [Fact]
    public void AConcaveShapeCutThroughItsArmsGetsTwoCaps()
    {
        // A U: a base of three cubes and two arms of two cubes.
        var u = TestShapes.Voxels((0, 0, 0), (1, 0, 0), (2, 0, 0), (0, 1, 0), (0, 2, 0), (2, 1, 0), (2, 2, 0));
        // Voxels fill the space from their index to the next, so y = 1.5 runs through the middle
        // of the lower cube of each arm.
        var plane = new Plane(Vector3.UnitY, -1.5f);
        var result = AssertCut(u, plane, "U");
        Assert.Equal(2, CapIslands(result.Positive!, result.CapSubMesh));
        Assert.Equal(2, CapIslands(result.Negative!, result.CapSubMesh));
        // Each arm is 1 x 1 across, so the two caps together cover 2.
        Assert.Equal(2f, CapArea(result.Positive!, result.CapSubMesh), 4);

        // Cut exactly at the top of the base: its top face lies in the plane and stays with the base.
        var atFace = AssertCut(u, new Plane(Vector3.UnitY, -1f), "U at the base's top");
        // The two arms of two cubes are above the plane and the three cubes of the base are below
        // it.
        Assert.Equal((4f, 3f), (atFace.PositiveMass.Volume, atFace.NegativeMass.Volume));
        // Only the places where the arms stood are new faces, an area of 2; the uncovered top of
        // the middle cube is an old face and stays out of the cap sub-mesh.
        Assert.Equal(2f, CapArea(atFace.Negative!, atFace.CapSubMesh), 4);
    }

    /// <summary>
    /// The area is the outer square less the hole: 9 - 1 = 8 and 25 - 9 = 16.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 8f)]
    [InlineData(5, 3, 16f)]
    public void ARingCutAcrossGetsACapWithAHole(int outer, int inner, float area)
    {
        var ring = TestShapes.Ring(outer, inner);
        var result = AssertCut(ring, new Plane(Vector3.UnitY, -0.5f), "ring");
        Assert.Equal(area, CapArea(result.Positive!, result.CapSubMesh), 4);
        // A cap with a hole is still one island, since its triangles join up all the way round.
        Assert.Equal(1, CapIslands(result.Positive!, result.CapSubMesh));
    }

    [Fact]
    public void LoopsInsideHolesAreCapsOfTheirOwn()
    {
        // A 5 x 5 ring round a hole of 3 x 3 with a lone cube in its middle.
        var cells = new List<(int, int, int)>();
        for (var x = 0; x < 5; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                var inHole = x is >= 1 and <= 3 && z is >= 1 and <= 3;
                if (!inHole || (x == 2 && z == 2))
                {
                    cells.Add((x, 0, z));
                }
            }
        }

        var result = AssertCut(TestShapes.Voxels(cells.ToArray()), new Plane(Vector3.UnitY, -0.5f), "ring round a cube");
        // 25 cells less the 9 of the hole, plus the lone cube, make 17.
        Assert.Equal(17f, CapArea(result.Positive!, result.CapSubMesh), 4);
        // The ring and the cube do not touch, so filling the hole by mistake would join them into
        // one island.
        Assert.Equal(2, CapIslands(result.Positive!, result.CapSubMesh));
    }

    [Fact]
    public void ATorusCutThroughItsAxisGetsTwoRoundCapsAndAcrossItOneWithAHole()
    {
        var torus = TestShapes.Torus(1f, 0.3f);
        // This plane runs almost along the torus's axis and meets the tube on two opposite sides;
        // the one at y = 0.05 slices the tube lengthwise and leaves a flat ring.
        var through = AssertCut(torus, new Plane(Vector3.UnitX, 0.01f), "torus through the axis");
        Assert.Equal(2, CapIslands(through.Positive!, through.CapSubMesh));
        var across = AssertCut(torus, new Plane(Vector3.UnitY, -0.05f), "torus across");
        Assert.Equal(1, CapIslands(across.Positive!, across.CapSubMesh));
    }

    [Fact]
    public void CuttingAHalfAgainTenTimesKeepsEveryPieceValid()
    {
        var random = new Random(7);
        var cutter = new MeshCutter();
        var mesh = Primitives.Capsule(0.5f, 2f, 24, 8);
        // No cap sub-mesh exists before the first cut; from then on the index given by one cut is
        // handed to the next.
        var cap = -1;
        var planes = new List<Plane>();
        for (var i = 0; i < 10; i++)
        {
            // The point strays from the centre by only a tenth of the half diagonal, so that the
            // plane goes through the mesh every time.
            var centre = mesh.Bounds.Center + (RandomDirection(random) * 0.1f * mesh.Bounds.Extents.Length());
            var plane = PlaneThrough(centre, RandomDirection(random));
            var before = MeshMeasure.Measure(mesh).Volume;
            var result = cutter.Cut(mesh, plane, cap);
            Assert.True(result.IsCut, $"cut {i}");
            // The cap sub-mesh also holds faces left by earlier cuts, which lie on other planes;
            // the list lets the check tell them apart.
            MeshChecks.AssertPiece(result.Positive!, plane, true, result.CapSubMesh, $"cut {i} positive", planes);
            MeshChecks.AssertPiece(result.Negative!, plane, false, result.CapSubMesh, $"cut {i} negative", planes);
            Assert.InRange((result.PositiveMass.Volume + result.NegativeMass.Volume) / before, 1 - 1e-4, 1 + 1e-4);
            // Added only after both checks, so the list holds earlier planes and not the current
            // one.
            planes.Add(plane);

            // Every cut's faces share the one cap sub-mesh.
            Assert.Equal(2, result.Positive!.SubMeshCount);
            cap = result.CapSubMesh;
            // Going on with the larger piece keeps at least about half the volume each time, so
            // ten cuts do not shrink the mesh to almost nothing.
            mesh = result.PositiveMass.Volume > result.NegativeMass.Volume ? result.Positive : result.Negative!;
        }
    }

    [Fact]
    public void NewPointsTakeTheirAttributesFromTheEdgeAndCapsTakeTheMapping()
    {
        var mesh = Primitives.Box(Vector3.One);
        // Red rises evenly from 0 at x = -0.5 to 1 at x = 0.5, so any point made on an edge has a
        // known colour.
        mesh.Colors = mesh.Vertices.Select(v => new Tetherfall.Platform.Core.Color(v.X + 0.5f, 0, 0)).ToArray();
        var cutter = new MeshCutter { CutFaceMapping = new PlanarCutFaceMapping { Fit = CutFaceFit.Stretch } };
        var result = cutter.Cut(mesh, new Plane(Vector3.UnitX, -0.25f));
        var piece = result.Negative!;

        // On the side faces the new points are at x = 0.25: red 0.75, normals still those of their face.
        var sides = piece.GetTriangles(0).Distinct().Where(i => MathF.Abs(piece.Vertices[i].X - 0.25f) < 1e-5f).ToArray();
        // Assert.All passes on an empty set, so without this line the two checks below could
        // succeed on nothing.
        Assert.NotEmpty(sides);
        Assert.All(sides, i => Assert.Equal(0.75f, piece.Colors[i].R, 4));
        Assert.All(sides, i => Assert.Equal(0f, piece.Normals[i].X, 4));

        // The cap is stretched over 0..1 in both directions.
        var caps = piece.GetTriangles(result.CapSubMesh).Distinct().Select(i => piece.UV[i]).ToArray();
        Assert.Equal(0f, caps.Min(uv => uv.X), 4);
        Assert.Equal(1f, caps.Max(uv => uv.X), 4);
        Assert.Equal(0f, caps.Min(uv => uv.Y), 4);
        Assert.Equal(1f, caps.Max(uv => uv.Y), 4);
    }

    [Fact]
    public void MeasuresGiveTheVolumeCentreAndMomentsOfASolid()
    {
        // A 2 x 1 x 1 box centred on (1, 2, 3): the moments about the origin include the shift.
        var box = Primitives.Box(new Vector3(2, 1, 1));
        // Moving the box off the origin makes the shift terms count; for a centred box the
        // products would all be 0.
        box.Vertices = box.Vertices.Select(v => v + new Vector3(1, 2, 3)).ToArray();
        var m = MeshMeasure.Measure(box);
        Assert.Equal(2f, m.Volume, 5);
        Assert.Equal(10f, m.Area, 4);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), m.CenterOfMass) < 1e-5f);
        // Along each axis the moment is V × length² / 12 + V × centre²; for x that is 2 × 4 / 12 +
        // 2 × 1, about 2.67.
        var expected = new Vector3((2f * 4 / 12) + (2 * 1), (2f / 12) + (2 * 4), (2f / 12) + (2 * 9));
        Assert.True(Vector3.Distance(expected, m.SecondMoments) < 1e-4f, $"{m.SecondMoments}");
        // The products are V times pairs of centre coordinates in the order xy, xz, yz: 4, 6 and
        // 12.
        Assert.True(Vector3.Distance(new Vector3(2 * 2, 2 * 3, 2 * 6), m.ProductMoments) < 1e-4f, $"{m.ProductMoments}");

        // The two halves of a cut add up to the whole in every moment.
        var result = new MeshCutter().Cut(box, new Plane(Vector3.Normalize(new Vector3(1, 1, 0)), -2.5f));
        // The sums hold because both pieces are measured about the origin; moments about each
        // piece's own centre would not simply add up.
        Assert.True(Vector3.Distance(m.SecondMoments, result.PositiveMass.SecondMoments + result.NegativeMass.SecondMoments) < 1e-3f);
        Assert.True(Vector3.Distance(m.ProductMoments, result.PositiveMass.ProductMoments + result.NegativeMass.ProductMoments) < 1e-3f);
    }

    [Fact]
    public void AnOpenSurfaceIsCutWithoutCaps()
    {
        var quad = Primitives.Plane(2f, 2f);
        var result = new MeshCutter().Cut(quad, new Plane(Vector3.UnitX, 0.3f));
        Assert.True(result.IsCut);
        Assert.False(result.Capped);
        // The cap sub-mesh index stays usable when there is no cap; the sub-mesh is just empty.
        Assert.Empty(result.Positive!.GetTriangles(result.CapSubMesh));
        Assert.Equal(4f, result.PositiveMass.Area + result.NegativeMass.Area, 4);
        Assert.Equal(result.Positive.Vertices.Length, result.Positive.Normals.Length);

        // A box without its top: the cut edges run round three sides and stop.
        var box = Primitives.Box(Vector3.One);
        // Six indices make one face of the box, so this drops indices 12 to 17, the third face.
        var open = new Mesh { Vertices = box.Vertices, Normals = box.Normals, UV = box.UV, Triangles = box.Triangles.Where((_, i) => i / 6 != 2).ToArray() };
        var opened = new MeshCutter().Cut(open, new Plane(Vector3.UnitX, 0.1f));
        Assert.True(opened.IsCut);
        // The cut edges do not close into a loop, so there is no outline to fill.
        Assert.False(opened.Capped);
        // Five of the six unit faces are left, and with no caps the cut adds no area.
        Assert.Equal(5f, opened.PositiveMass.Area + opened.NegativeMass.Area, 4);
    }

    [Fact]
    public void ABadPlaneOrCapSubMeshIsRefusedWithAClearError()
    {
        var cutter = new MeshCutter();
        var box = Primitives.Box(Vector3.One);
        Assert.Contains("no direction", Assert.Throws<ArgumentException>(() => cutter.Cut(box, new Plane(Vector3.Zero, 1f))).Message);
        Assert.Throws<ArgumentException>(() => cutter.Cut(box, new Plane(new Vector3(float.NaN, 0, 0), 0f)));
        // The box has a single sub-mesh, so an index of 3 is out of range and must not be accepted
        // silently.
        Assert.Contains("past the mesh's 1", Assert.Throws<ArgumentException>(() => cutter.Cut(box, new Plane(Vector3.UnitX, 0f), 3)).Message);
        // An empty mesh is not an error: it comes back uncut.
        Assert.False(cutter.Cut(new Mesh(), new Plane(Vector3.UnitX, 0f)).IsCut);
    }

    [Fact]
    public void RandomMeshesCutByRandomPlanesKeepEveryInvariant()
    {
        // One generator feeds the shapes and the planes, so an added, removed or reordered draw
        // changes every later round.
        var random = new Random(20261225);
        var cutter = new MeshCutter();
        var cuts = 0;
        for (var round = 0; round < 120; round++)
        {
            // Five kinds in turn over 120 rounds give 24 meshes of each.
            var (mesh, what) = (round % 5) switch
            {
                0 => (Stretched(Primitives.Sphere(0.5f, 12 + random.Next(12), 6 + random.Next(8)), random), "ellipsoid"),
                1 => (Stretched(Primitives.Box(Vector3.One), random), "box"),
                2 => (TestShapes.Bumpy(random), "bumpy sphere"),
                3 => (TestShapes.Staircase(random), "staircase"),
                _ => (TestShapes.Torus(1f, 0.2f + ((float)random.NextDouble() * 0.5f), 12 + random.Next(16), 6 + random.Next(10)), "torus"),
            };
            var whole = MeshMeasure.Measure(mesh).Volume;
            var b = mesh.Bounds;
            // Each coordinate lies up to 0.6 of the size from the centre, a little past the bounds
            // at 0.5, so that some planes miss.
            var through = b.Center + (new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * b.Size * 1.2f);

            // Some planes along the axes, which meet the flat faces of boxes and stairs edge-on.
            var normal = random.Next(4) == 0 ? Axis(random) : RandomDirection(random);
            // Rounding to whole coordinates, on a quarter of the rounds, makes planes that fall
            // exactly on the grid; the choice is drawn separately from that of the axis, so both
            // can coincide.
            var plane = PlaneThrough(random.Next(4) == 0 ? Snap(through) : through, normal);
            var label = $"round {round}: {what} by {plane}";
            var result = cutter.Cut(mesh, plane);
            if (!result.IsCut)
            {
                // A miss is checked too: times this sign, the distance of each vertex must not be
                // below zero by more than the slack, which grows with the mesh's size.
                var side = result.Side == PlaneSide.Positive ? 1 : -1;
                var slack = b.Size.Length() * 2e-5f;
                Assert.All(mesh.Vertices, v => Assert.True(side * Plane.DotCoordinate(plane, v) > -slack, label));
                continue;
            }

            cuts++;
            Assert.True(result.Capped, label);
            MeshChecks.AssertPiece(result.Positive!, plane, true, result.CapSubMesh, label + " positive");
            MeshChecks.AssertPiece(result.Negative!, plane, false, result.CapSubMesh, label + " negative");
            Assert.True(Math.Abs(((result.PositiveMass.Volume + result.NegativeMass.Volume) / whole) - 1) < 1e-4, $"{label}: volumes {result.PositiveMass.Volume} + {result.NegativeMass.Volume} of {whole}");
        }

        // Without this limit the test could pass by missing; at least 61 of the 120 planes must
        // really cut.
        Assert.True(cuts > 60, $"only {cuts} of the planes went through their mesh");
    }

    /// <summary>
    /// For closed meshes with a volume other than 0, since the pieces are compared with the whole
    /// as a ratio. The result is returned so that the caller can go on to check what is special to
    /// its shape.
    /// </summary>
    private static CutResult AssertCut(Mesh mesh, Plane plane, string what)
    {
        var whole = MeshMeasure.Measure(mesh).Volume;
        var result = new MeshCutter().Cut(mesh, plane);
        Assert.True(result.IsCut, what);
        Assert.True(result.Capped, what);
        MeshChecks.AssertPiece(result.Positive!, plane, true, result.CapSubMesh, what + " positive");
        MeshChecks.AssertPiece(result.Negative!, plane, false, result.CapSubMesh, what + " negative");
        Assert.InRange((result.PositiveMass.Volume + result.NegativeMass.Volume) / whole, 1 - 1e-4, 1 + 1e-4);
        return result;
    }

    private static float CapArea(Mesh piece, int cap)
    {
        var t = piece.GetTriangles(cap);
        var v = piece.Vertices;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Half the length of the cross product is the triangle's area; the length has no sign,
            // so winding does not matter here.
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
        }

        return area;
    }

    /// <summary>How many separate pieces the cap is made of (triangles joined through shared points).</summary>
    private static int CapIslands(Mesh piece, int cap)
    {
        var t = piece.GetTriangles(cap);
        var v = piece.Vertices;
        // A union-find over the triangles: each starts as its own root, and those that touch are
        // merged.
        var parent = Enumerable.Range(0, t.Length / 3).ToArray();
        // Follows parents up to the root and shortens the path on the way back.
        int Find(int x) => parent[x] == x ? x : parent[x] = Find(parent[x]);
        for (var i = 0; i < t.Length / 3; i++)
        {
            for (var j = i + 1; j < t.Length / 3; j++)
            {
                // Corners are compared by position, within 1e-6, and not by index, because
                // separate vertices can lie on the same point.
                var shares = Enumerable.Range(0, 3).Any(a => Enumerable.Range(0, 3).Any(c => Vector3.DistanceSquared(v[t[(i * 3) + a]], v[t[(j * 3) + c]]) < 1e-12f));
                if (shares)
                {
                    parent[Find(i)] = Find(j);
                }
            }
        }

        // Triangles with the same root belong together, so the number of different roots is the
        // number of islands; an empty cap gives 0.
        return Enumerable.Range(0, t.Length / 3).Select(Find).Distinct().Count();
    }

    /// <summary>
    /// Scales each axis by 0.3 to 2.3, then turns the mesh by up to 3 radians. The factors are
    /// positive, so triangles keep facing outwards. The mesh passed in is itself changed and
    /// returned.
    /// </summary>
    private static Mesh Stretched(Mesh mesh, Random random)
    {
        var scale = new Vector3(0.3f + ((float)random.NextDouble() * 2f), 0.3f + ((float)random.NextDouble() * 2f), 0.3f + ((float)random.NextDouble() * 2f));
        var turn = Quaternion.CreateFromAxisAngle(RandomDirection(random), (float)random.NextDouble() * 3f);
        mesh.Vertices = mesh.Vertices.Select(v => Vector3.Transform(v * scale, turn)).ToArray();
        return mesh;
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, since the cube's corners would
    /// otherwise favour the diagonals. Points closer than 0.1 to the centre are dropped too, as
    /// they normalise poorly.
    /// </summary>
    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2f;
            if (v.LengthSquared() is > 0.01f and <= 1f)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    private static Vector3 Axis(Random random) => random.Next(3) switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>
    /// Halves go to the even neighbour, the default of MathF.Round: 0.5 becomes 0 and 1.5 becomes
    /// 2.
    /// </summary>
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));

    /// <summary>
    /// D is chosen so that the point satisfies normal · p + D = 0: through (0, 2, 0) with UnitY it
    /// is -2. D is a distance only if the normal has length 1, as it does for callers here.
    /// </summary>
    private static Plane PlaneThrough(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));
}
