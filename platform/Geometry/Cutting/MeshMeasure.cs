using System.Numerics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>Volume, centre of mass and surface area of triangle meshes.</summary>
public static class MeshMeasure
{
    /// <summary>
    /// Measures a mesh by the signed tetrahedra its triangles make with a point inside its box. The volume
    /// means something only for a closed mesh; the centre of mass falls back to the box centre when the
    /// volume is (nearly) zero.
    /// </summary>
    public static MeshMass Measure(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var reference = mesh.Bounds.Center;
        double volume = 0, area = 0, cx = 0, cy = 0, cz = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = v[tris[i]] - reference;
                var b = v[tris[i + 1]] - reference;
                var c = v[tris[i + 2]] - reference;
                var cross = Vector3.Cross(b - a, c - a);
                area += cross.Length() * 0.5;

                // Six times the tetrahedron (reference, a, b, c), in doubles: small pieces of big meshes
                // would lose their volume to rounding in floats.
                var t = Det(a, b, c);
                volume += t;
                var sx = (double)a.X + b.X + c.X;
                var sy = (double)a.Y + b.Y + c.Y;
                var sz = (double)a.Z + b.Z + c.Z;
                cx += t * sx;
                cy += t * sy;
                cz += t * sz;
            }
        }

        var centre = reference;
        if (Math.Abs(volume) > 1e-18)
        {
            centre = reference + new Vector3((float)(cx / (4 * volume)), (float)(cy / (4 * volume)), (float)(cz / (4 * volume)));
        }

        return new MeshMass((float)(volume / 6.0), centre, (float)area);
    }

    private static double Det(Vector3 a, Vector3 b, Vector3 c)
        => ((double)a.X * (((double)b.Y * c.Z) - ((double)b.Z * c.Y)))
         - ((double)a.Y * (((double)b.X * c.Z) - ((double)b.Z * c.X)))
         + ((double)a.Z * (((double)b.X * c.Y) - ((double)b.Y * c.X)));
}
