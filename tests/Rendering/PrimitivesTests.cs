/*
 * Checks the built-in meshes: their size and centre, matching vertex data, the winding of their
 * triangles, and the sharing of cached shapes. Shapes lists the expected full size of each kind,
 * and the theory builds each mesh and walks its index list three at a time.
 */
using System.Numerics;
using Tetherfall.Platform.Rendering;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// Capsule and cylinder are 2 units tall, and the flat kinds have zero size along the axis they
    /// face.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3> Shapes => new()
    {
        { PrimitiveKind.Box, new Vector3(1, 1, 1) },
        { PrimitiveKind.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveKind.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveKind.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveKind.Cone, new Vector3(1, 1, 1) },
        { PrimitiveKind.Plane, new Vector3(10, 0, 10) },
        { PrimitiveKind.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirSizeAndEveryTriangleFacesOutwards(PrimitiveKind kind, Vector3 size)
    {
        var mesh = Primitives.Create(kind);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 0.02f, $"{kind} is {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 0.02f);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UV.Length);

        var tris = mesh.Triangles;
        Assert.True(tris.Length >= 6);
        Assert.Equal(0, tris.Length % 3);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var b = mesh.Vertices[tris[i + 1]];
            var c = mesh.Vertices[tris[i + 2]];

            // Clockwise seen from outside: the front normal of the winding points away from the middle
            // (for the flat shapes, along their stated facing).
            var face = Vector3.Cross(b - a, c - a);
            // The solids are centred on the origin, so a triangle's midpoint also serves as its
            // outward direction. For a flat shape that midpoint lies in the surface and the dot
            // product would be zero, so its facing is given explicitly.
            var outward = kind switch
            {
                PrimitiveKind.Plane => Vector3.UnitY,
                PrimitiveKind.Quad => -Vector3.UnitZ,
                _ => (a + b + c) / 3f,
            };
            Assert.True(Vector3.Dot(face, outward) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void SharedShapesAreMadeOnce()
    {
        Assert.Same(Primitives.Shared(PrimitiveKind.Sphere), Primitives.Shared(PrimitiveKind.Sphere));
        Assert.NotSame(Primitives.Create(PrimitiveKind.Sphere), Primitives.Create(PrimitiveKind.Sphere));
    }
}
