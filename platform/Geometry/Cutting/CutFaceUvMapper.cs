using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// The designer's texture mapping for the faces cuts open on this object: each face is projected on its
/// own plane, then fitted (<see cref="fit"/>), scaled and offset.
/// </summary>
public sealed class CutFaceUvMapper : Component, ICutFaceMapping
{
    public CutFaceFit fit = CutFaceFit.Units;

    public Vector2 scale = Vector2.One;

    public Vector2 offset = Vector2.Zero;

    public Vector2 Map(in CutFace face, Vector3 point, Vector2 planar) => PlanarCutFaceMapping.MapPlanar(face, planar, fit, scale, offset);
}
