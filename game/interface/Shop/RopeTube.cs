using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Rendering;

namespace UI.Shop;

/// <summary>
/// A round rope drawn through a chain of points: after the points have moved in a frame, the mesh of the
/// mesh filter on this object is rebuilt as a smooth tube through them (in this object's space), so a
/// rope whose points sway bends with them.
/// </summary>
public sealed class RopeTube : Behaviour
{
    /// <summary>The points the rope runs through, in order.</summary>
    public Transform?[] points = Array.Empty<Transform?>();
    public float radius = 0.03f;

    /// <summary>Corners around the rope.</summary>
    public int sides = 8;

    /// <summary>Rings between two neighbouring points.</summary>
    public int ringsPerSpan = 6;

    [NotStored] private Mesh? mesh;
    [NotStored] private Vector3[] centres = Array.Empty<Vector3>();
    [NotStored] private Vector3[] vertices = Array.Empty<Vector3>();
    [NotStored] private Vector3[] normals = Array.Empty<Vector3>();
    [NotStored] private Vector3[] known = Array.Empty<Vector3>();

    /// <summary>The rope's mesh as last built.</summary>
    public Mesh? Mesh => mesh;

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate() => Rebuild();

    /// <summary>Rebuilds the tube when a point moved since the last build.</summary>
    public void Rebuild()
    {
        var filter = GetComponent<MeshFilter>();
        var count = 0;
        foreach (var p in points)
        {
            if (p.Alive())
            {
                count++;
            }
        }

        if (filter is null || count < 2)
        {
            return;
        }

        var toLocal = Transform.WorldToLocalMatrix;
        if (known.Length != count)
        {
            known = new Vector3[count];
            mesh = null;
        }

        var moved = mesh is null || !ReferenceEquals(filter.mesh, mesh);
        var k = 0;
        foreach (var p in points)
        {
            if (!p.Alive())
            {
                continue;
            }

            var local = Vector3.Transform(p.Position, toLocal);
            moved |= local != known[k];
            known[k++] = local;
        }

        if (!moved)
        {
            return;
        }

        BuildTube(count);
        filter.mesh = mesh;
    }

    private void BuildTube(int count)
    {
        var spans = Math.Max(1, ringsPerSpan);
        var around = Math.Max(3, sides);
        var rings = (count - 1) * spans + 1;
        if (centres.Length != rings)
        {
            centres = new Vector3[rings];
            vertices = new Vector3[rings * around];
            normals = new Vector3[rings * around];
        }

        // A Catmull-Rom curve through the points (ends repeated) gives the rope its smooth bends.
        for (var r = 0; r < rings; r++)
        {
            var span = Math.Min(r / spans, count - 2);
            var t = (r - span * spans) / (float)spans;
            var p0 = known[Math.Max(span - 1, 0)];
            var p1 = known[span];
            var p2 = known[span + 1];
            var p3 = known[Math.Min(span + 2, count - 1)];
            centres[r] = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t * t + (3f * p1 - p0 - 3f * p2 + p3) * t * t * t);
        }

        var side = Vector3.UnitX;
        for (var r = 0; r < rings; r++)
        {
            var along = centres[Math.Min(r + 1, rings - 1)] - centres[Math.Max(r - 1, 0)];
            along = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.UnitY;

            // The side axis is carried along the rope (never flipped), so the tube does not twist.
            var s = side - along * Vector3.Dot(side, along);
            side = s.LengthSquared() > 1e-8f ? Vector3.Normalize(s) : Vector3.Normalize(Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(along, side);
            for (var a = 0; a < around; a++)
            {
                var (sin, cos) = MathF.SinCos(a * MathF.Tau / around);
                var n = side * cos + up * sin;
                normals[r * around + a] = n;
                vertices[r * around + a] = centres[r] + n * radius;
            }
        }

        if (mesh is null || mesh.Vertices.Length != vertices.Length)
        {
            mesh = new Mesh { Name = Name + " (Rope)" };
            var triangles = new int[(rings - 1) * around * 6];
            var i = 0;
            for (var r = 0; r + 1 < rings; r++)
            {
                for (var a = 0; a < around; a++)
                {
                    var b = (a + 1) % around;
                    int v00 = r * around + a, v01 = r * around + b, v10 = (r + 1) * around + a, v11 = (r + 1) * around + b;
                    // Clockwise seen from outside the rope.
                    triangles[i++] = v00;
                    triangles[i++] = v11;
                    triangles[i++] = v10;
                    triangles[i++] = v00;
                    triangles[i++] = v01;
                    triangles[i++] = v11;
                }
            }

            mesh.Vertices = vertices;
            mesh.Normals = normals;
            mesh.Triangles = triangles;
            return;
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
    }
}
