using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// What the slicing and fracture components share: planes into an object's space, copies of the cut
/// object, and turning a cut mesh into a piece that is drawn, collides and weighs its share.
/// </summary>
internal static class CutPieces
{
    /// <summary>
    /// A world plane in the object's own space, keeping which side is positive (also under a mirroring
    /// scale); false when the transform squashes space flat or the plane is not finite.
    /// </summary>
    public static bool ToLocal(Plane world, Transform transform, out Plane local)
    {
        var m = transform.LocalToWorldMatrix;
        var n = world.Normal;
        var ln = new Vector3(
            (m.M11 * n.X) + (m.M12 * n.Y) + (m.M13 * n.Z),
            (m.M21 * n.X) + (m.M22 * n.Y) + (m.M23 * n.Z),
            (m.M31 * n.X) + (m.M32 * n.Y) + (m.M33 * n.Z));
        var ld = Vector3.Dot(n, m.Translation) + world.D;
        var length = ln.Length();
        local = default;
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(ld))
        {
            return false;
        }

        local = new Plane(ln / length, ld / length);
        return true;
    }

    /// <summary>Which side of the plane each corner of the local box, placed by the transform, is on.</summary>
    public static PlaneSide SideOfBox(Bounds local, Matrix4x4 toWorld, Plane world)
    {
        var positive = false;
        var negative = false;
        for (var i = 0; i < 8; i++)
        {
            var d = Plane.DotCoordinate(world, Vector3.Transform(local.Corner(i), toWorld));
            positive |= d > 0;
            negative |= d < 0;
        }

        return positive && negative ? PlaneSide.Both : positive ? PlaneSide.Positive : negative ? PlaneSide.Negative : PlaneSide.None;
    }

    /// <summary>The sub-mesh a cut of this object puts its caps in: the one the cut-face material already draws, or a new one.</summary>
    public static int CapSubMesh(MeshRenderer? renderer, Mesh mesh, Material? cutFace)
    {
        if (renderer is not null && cutFace is not null)
        {
            var i = renderer.materials.IndexOf(cutFace);
            if (i >= 0 && i < mesh.SubMeshCount)
            {
                return i;
            }
        }

        return mesh.SubMeshCount;
    }

    /// <summary>A copy of the object beside it, without its children (they go to the piece they belong to).</summary>
    public static SceneObject Duplicate(SceneObject original)
        => Cloner.Instantiate(original, original.Transform.Parent, null, null, worldPositionStays: true, copyChildren: false);

    /// <summary>
    /// Gives the object its piece: the mesh (with the cut-face material on the caps), a convex collider
    /// around it in place of the object's own colliders, carrying the piece's own solid (when it is closed)
    /// so that the body turns about the piece's centre of mass, and a body weighing <paramref name="mass"/>.
    /// </summary>
    public static Rigidbody Dress(SceneObject piece, Mesh mesh, int capSubMesh, Material? cutFace, float mass, in MeshMass measure, bool closed, bool dynamic, List<Vector3> hull)
    {
        var filter = piece.GetComponent<MeshFilter>() ?? piece.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        if (piece.GetComponent<MeshRenderer>() is { } renderer)
        {
            var materials = renderer.materials;
            if (materials.Count > 0)
            {
                while (materials.Count < mesh.SubMeshCount)
                {
                    materials.Add(materials[^1]);
                }

                if (cutFace is not null && capSubMesh < materials.Count)
                {
                    materials[capSubMesh] = cutFace;
                }
            }
            else if (cutFace is not null)
            {
                Log.Warning("{0} has no material; its cut faces take the cut-face material only.", piece.Name);
            }
        }

        HullPoints.Simplify(mesh.Vertices, hull);
        ConvexCollider? convex = null;
        var isTrigger = false;
        PhysicsMaterial? physicsMaterial = null;
        var first = true;
        foreach (var c in piece.GetComponents<Collider>())
        {
            if (first)
            {
                isTrigger = c.IsTrigger;
                physicsMaterial = c.Material;
                first = false;
            }

            if (convex is null && c is ConvexCollider cc)
            {
                convex = cc;
                continue;
            }

            // The old volume leaves the world now, not at the end of the frame.
            c.Enabled = false;
            EngineObject.Destroy(c);
        }

        convex ??= piece.AddComponent<ConvexCollider>();
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hull);
        if (closed && measure.Solid.IsUsable)
        {
            convex.SetHull(points, measure.Solid);
        }
        else
        {
            convex.SetPoints(points);
        }

        convex.IsTrigger = isTrigger;
        convex.Material = physicsMaterial;
        convex.Center = Vector3.Zero;

        var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
        body.Mass = mass;

        // The whole object's centre of mass (a designer's, say) means nothing for a piece of it.
        body.ResetCenterOfMass();
        if (dynamic)
        {
            body.IsKinematic = false;
        }

        return body;
    }

    /// <summary>The direct children of a transform, listed before any of them moves.</summary>
    public static void ChildrenOf(Transform transform, List<Transform> children)
    {
        children.Clear();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            children.Add(transform.GetChild(i));
        }
    }

    /// <summary>How the cut object moved, handed on to every dynamic piece so that a flying object's pieces fly on.</summary>
    public readonly record struct Motion(Vector3 Velocity, Vector3 Spin)
    {
        public static Motion Of(Rigidbody? body)
            => body is { IsKinematic: false } ? new Motion(body.Velocity, body.AngularVelocity) : default;

        public void ApplyTo(Rigidbody body)
        {
            if (!body.IsKinematic)
            {
                body.Velocity = Velocity;
                body.AngularVelocity = Spin;
            }
        }
    }

    /// <summary>The mass of each piece: the original's shared by volume (by area for open surfaces).</summary>
    public static void ShareMass(float total, ReadOnlySpan<MeshMass> pieces, bool byVolume, Span<float> masses)
    {
        double sum = 0;
        foreach (var p in pieces)
        {
            sum += byVolume ? Math.Max(p.Volume, 0f) : p.Area;
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            var share = sum > 0 ? (byVolume ? Math.Max(pieces[i].Volume, 0f) : pieces[i].Area) / sum : 1.0 / pieces.Length;
            masses[i] = (float)(total * share);
        }
    }
}
