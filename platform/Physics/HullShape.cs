using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The convex hull of a few points, whose mass and inertia are given rather than worked out from the hull
/// (the library's point cloud approximates them by tessellating the hull, which costs far more than the
/// collider is worth when pieces of a cut are made in the middle of a frame).
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    private readonly JVector[] points;
    private readonly JVector center;
    private readonly SolidProperties solid;

    public HullShape(JVector[] points, SolidProperties solid)
    {
        this.points = points;
        this.solid = solid;
        var sum = JVector.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        center = sum * (1f / points.Length);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var reach = float.NegativeInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var d = JVector.Dot(points[i], direction);
            if (d > reach)
            {
                reach = d;
                best = i;
            }
        }

        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            var q = JVector.Transform(p, orientation);
            min = JVector.Min(min, q);
            max = JVector.Max(max, q);
        }

        box = new JBoundingBox(min + position, max + position);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        solid.Inertia(out var d, out var p);
        inertia = new JSymmetricMatrix { M11 = d.X, M22 = d.Y, M33 = d.Z, M12 = p.X, M13 = p.Y, M23 = p.Z };
        com = new JVector(solid.CenterOfMass.X, solid.CenterOfMass.Y, solid.CenterOfMass.Z);
        mass = solid.Volume;
    }
}
