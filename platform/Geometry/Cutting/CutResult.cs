using System.Numerics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>Where a mesh lies against a plane.</summary>
public enum PlaneSide
{
    /// <summary>Nothing to tell: the mesh is empty.</summary>
    None = 0,

    /// <summary>Every vertex is on the positive side (or on the plane).</summary>
    Positive,

    /// <summary>Every vertex is on the negative side (or on the plane).</summary>
    Negative,

    /// <summary>The plane goes through the mesh.</summary>
    Both,
}

/// <summary>
/// Volume, centre of mass, surface area and second moments (about the origin: the integrals of x², y², z²
/// and of xy, xz, yz) of a closed mesh, in its own space.
/// </summary>
public readonly record struct MeshMass(float Volume, Vector3 CenterOfMass, float Area, Vector3 SecondMoments = default, Vector3 ProductMoments = default)
{
    /// <summary>The mesh as a solid of unit density, for a collider's mass and inertia.</summary>
    public Physics.SolidProperties Solid => new(Volume, CenterOfMass, SecondMoments, ProductMoments);
}

/// <summary>
/// What <see cref="MeshCutter.Cut"/> made. When <see cref="IsCut"/> is false the plane missed the mesh
/// (or only touched it) and both meshes are null; <see cref="Side"/> says where the mesh lies.
/// </summary>
public readonly struct CutResult
{
    internal CutResult(PlaneSide side)
    {
        Side = side;
    }

    internal CutResult(Mesh positive, Mesh negative, MeshMass positiveMass, MeshMass negativeMass, bool capped, int capSubMesh)
    {
        Side = PlaneSide.Both;
        Positive = positive;
        Negative = negative;
        PositiveMass = positiveMass;
        NegativeMass = negativeMass;
        Capped = capped;
        CapSubMesh = capSubMesh;
    }

    public bool IsCut => Side == PlaneSide.Both;

    public PlaneSide Side { get; }

    /// <summary>The part on the positive side of the plane (its cap faces the negative side).</summary>
    public Mesh? Positive { get; }

    /// <summary>The part on the negative side of the plane (its cap faces the positive side).</summary>
    public Mesh? Negative { get; }

    public MeshMass PositiveMass { get; }

    public MeshMass NegativeMass { get; }

    /// <summary>False when the cut edges did not close into loops (an open surface): the parts have no caps.</summary>
    public bool Capped { get; }

    /// <summary>The sub-mesh that holds the caps in both parts.</summary>
    public int CapSubMesh { get; }
}
