using System.Numerics;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Geometry;

public sealed class MeshCutterTests
{
    public static TheoryData<string, Vector3, float> PrimitivePlanes() => new()
    {
        { "Box", Vector3.UnitY, 0f },
        { "Box", Vector3.UnitX, -0.2f },
        { "Box", new Vector3(1, 1, 0), 0f },
        { "Box", new Vector3(1, 1, 1), 0f },
        { "Box", new Vector3(1, 2, 3), 0.1f },
        { "Sphere", Vector3.UnitY, 0f },
        { "Sphere", Vector3.UnitX, 0f },
        { "Sphere", new Vector3(0.3f, 1, -0.2f), 0.2f },
        { "Capsule", Vector3.UnitY, 0.3f },
        { "Capsule", new Vector3(1, 0.2f, 0), 0f },
        { "Cylinder", Vector3.UnitY, 0.999f },
        { "Cylinder", new Vector3(0, 1, 1), 0f },
        { "Cone", Vector3.UnitX, 0.1f },
    };

    [Theory]
    [MemberData(nameof(PrimitivePlanes))]
    public void CutsPrimitivesIntoTwoClosedCappedPiecesThatAddUp(string shape, Vector3 normal, float d)
    {
        var mesh = Primitives.Create(Enum.Parse<PrimitiveKind>(shape));
        var plane = new Plane(Vector3.Normalize(normal), d);
        var whole = MeshMeasure.Measure(mesh).Volume;
        var result = new MeshCutter().Cut(mesh, plane);

        Assert.True(result.IsCut);
        Assert.True(result.Capped);
        MeshChecks.AssertPiece(result.Positive!, plane, true, result.CapSubMesh, $"{shape} positive");
        MeshChecks.AssertPiece(result.Negative!, plane, false, result.CapSubMesh, $"{shape} negative");
        Assert.InRange((result.PositiveMass.Volume + result.NegativeMass.Volume) / whole, 1 - 1e-4, 1 + 1e-4);
    }
}
