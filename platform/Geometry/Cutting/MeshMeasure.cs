using System.Numerics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>Volume, centre of mass and surface area of triangle meshes.</summary>
public static class MeshMeasure
{
    /// <summary>
    /// Measures a mesh by the signed tetrahedra its triangles make with a point inside its box. The volume
    /// and moments mean something only for a closed mesh; the centre of mass falls back to the box centre
    /// when the volume is (nearly) zero.
    /// </summary>
    public static MeshMass Measure(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var reference = mesh.Bounds.Center;
        double volume = 0, area = 0, cx = 0, cy = 0, cz = 0;
        double xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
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

                // Second moments of the tetrahedron (0, a, b, c): det/120 (aa' + bb' + cc' + ss'), s = a + b + c.
                xx += t * (((double)a.X * a.X) + ((double)b.X * b.X) + ((double)c.X * c.X) + (sx * sx));
                yy += t * (((double)a.Y * a.Y) + ((double)b.Y * b.Y) + ((double)c.Y * c.Y) + (sy * sy));
                zz += t * (((double)a.Z * a.Z) + ((double)b.Z * b.Z) + ((double)c.Z * c.Z) + (sz * sz));
                xy += t * (((double)a.X * a.Y) + ((double)b.X * b.Y) + ((double)c.X * c.Y) + (sx * sy));
                xz += t * (((double)a.X * a.Z) + ((double)b.X * b.Z) + ((double)c.X * c.Z) + (sx * sz));
                yz += t * (((double)a.Y * a.Z) + ((double)b.Y * b.Z) + ((double)c.Y * c.Z) + (sy * sz));
            }
        }

        var centre = reference;
        if (Math.Abs(volume) > 1e-18)
        {
            centre = reference + new Vector3((float)(cx / (4 * volume)), (float)(cy / (4 * volume)), (float)(cz / (4 * volume)));
        }

        // Moments about the reference point, moved to the mesh's origin: x = r + y.
        var v6 = volume / 6.0;
        double rx = reference.X, ry = reference.Y, rz = reference.Z;
        double mx = cx / 24.0, my = cy / 24.0, mz = cz / 24.0;
        var moments = new Vector3(
            (float)((xx / 120.0) + (2 * rx * mx) + (v6 * rx * rx)),
            (float)((yy / 120.0) + (2 * ry * my) + (v6 * ry * ry)),
            (float)((zz / 120.0) + (2 * rz * mz) + (v6 * rz * rz)));
        var products = new Vector3(
            (float)((xy / 120.0) + (rx * my) + (ry * mx) + (v6 * rx * ry)),
            (float)((xz / 120.0) + (rx * mz) + (rz * mx) + (v6 * rx * rz)),
            (float)((yz / 120.0) + (ry * mz) + (rz * my) + (v6 * ry * rz)));
        return new MeshMass((float)v6, centre, (float)area, moments, products);
    }

    private static double Det(Vector3 a, Vector3 b, Vector3 c)
        => ((double)a.X * (((double)b.Y * c.Z) - ((double)b.Z * c.Y)))
         - ((double)a.Y * (((double)b.X * c.Z) - ((double)b.Z * c.X)))
         + ((double)a.Z * (((double)b.X * c.Y) - ((double)b.Y * c.X)));
}
