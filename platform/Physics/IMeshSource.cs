using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Physics;

/// <summary>A component that holds a mesh, which a convex collider on the same object can be built from.</summary>
public interface IMeshSource
{
    Mesh? Mesh { get; }
}
