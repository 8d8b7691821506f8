using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The convex hull of a point cloud in the object's own space, usually the vertices of a mesh (for
/// example a half left by a cut). Without points it stays out of the world.
/// </summary>
public sealed class ConvexCollider : Collider
{
    // Large clouds are thinned to points on their hull: collision cost grows with the point count.
    private const int MaxPoints = 64;

    [Stored]
    private Vector3[]? points;

    // The mesh the points were taken from, and its version then: hulls of the same mesh at the same
    // scale are built once and shared (a level's poles are many pieces of a few meshes).
    private Mesh? pointsMesh;
    private int pointsMeshVersion;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, List<(int Version, Vector3 Scale, PointCloudShape Shape)>> Hulls = new();

    // The solid the points stand for, when the caller knows it (a piece of a cut mesh): used for mass
    // and inertia instead of working them out from the hull.
    [Stored]
    private bool hasSolid;

    [Stored]
    private float solidVolume;

    [Stored]
    private Vector3 solidCenter;

    [Stored]
    private Vector3 solidMoments;

    [Stored]
    private Vector3 solidProducts;

    public ReadOnlySpan<Vector3> Points => points;

    protected internal override void OnEnable()
    {
        // Added next to a component that owns a mesh (a mesh filter), the collider takes that mesh.
        if (points is null && GetComponent<IMeshSource>()?.Mesh is { } mesh)
        {
            points = mesh.Vertices.ToArray();
            (pointsMesh, pointsMeshVersion) = (mesh, mesh.Version);
            ShapeVersion++;
        }

        base.OnEnable();
    }

    /// <summary>Uses the vertices of a mesh as they are now.</summary>
    public void SetMesh(Mesh mesh)
    {
        points = mesh.Vertices.ToArray();
        (pointsMesh, pointsMeshVersion) = (mesh, mesh.Version);
        hasSolid = false;
        ShapeChanged();
    }

    public void SetPoints(ReadOnlySpan<Vector3> cloud)
    {
        points = cloud.ToArray();
        pointsMesh = null;
        hasSolid = false;
        ShapeChanged();
    }

    /// <summary>
    /// Uses the points (at most 64 are kept as they are) for the hull, and the solid's own mass
    /// properties for how the body weighs and turns.
    /// </summary>
    public void SetHull(ReadOnlySpan<Vector3> cloud, SolidProperties solid)
    {
        points = cloud.ToArray();
        pointsMesh = null;
        hasSolid = solid.IsUsable;
        solidVolume = solid.Volume;
        solidCenter = solid.CenterOfMass;
        solidMoments = solid.SecondMoments;
        solidProducts = solid.ProductMoments;
        ShapeChanged();
    }

    /// <summary>The solid given with <see cref="SetHull"/>, if any.</summary>
    public SolidProperties? Solid => hasSolid ? new SolidProperties(solidVolume, solidCenter, solidMoments, solidProducts) : null;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (points is null || points.Length == 0)
        {
            return null;
        }

        if (pointsMesh is not { } mesh)
        {
            return BuildShape(scale);
        }

        // A clone shares the hull's points and mass properties, and costs next to nothing.
        var built = Hulls.GetOrCreateValue(mesh);
        lock (built)
        {
            foreach (var (version, s, shape) in built)
            {
                if (version == pointsMeshVersion && s == scale)
                {
                    return shape.Clone();
                }
            }
        }

        var made = BuildShape(scale);
        if (made is PointCloudShape hull)
        {
            lock (built)
            {
                built.Add((pointsMeshVersion, scale, hull));
            }

            return hull.Clone();
        }

        return made;
    }

    private RigidBodyShape? BuildShape(Vector3 scale)
    {
        // The scaled points go straight into the array a few-point hull keeps (a cut's pieces make one each).
        var scaled = new JVector[points!.Length];
        var count = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            var s = p * scale;
            if (!JitterMath.IsFinite(s))
            {
                continue;
            }

            scaled[count++] = s.ToJ();
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }

        if (count == 0)
        {
            return null;
        }

        try
        {
            if (hasSolid && count <= MaxPoints && count >= 4)
            {
                if (count < scaled.Length)
                {
                    Array.Resize(ref scaled, count);
                }

                return new HullShape(scaled, new SolidProperties(solidVolume, solidCenter, solidMoments, solidProducts).Scaled(scale));
            }

            var cloud = new List<JVector>(count);
            cloud.AddRange(scaled.AsSpan(0, count));
            if (cloud.Count > MaxPoints)
            {
                cloud = ShapeHelper.SampleHull(cloud, 3);
            }

            return new PointCloudShape(cloud);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A flat or degenerate cloud has no volume: stand in with a thin box around it.
            Log.Warning("Convex collider on {0}: the points enclose no volume ({1}); using their box.", Name, e.Message);
            var size = Vector3.Max(max - min, new Vector3(0.01f));
            var box = new BoxShape(size.X, size.Y, size.Z);
            var mid = (min + max) * 0.5f;
            return new TransformedShape(box, mid.ToJ(), JMatrix.Identity);
        }
    }
}
