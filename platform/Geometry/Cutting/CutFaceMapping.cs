using System.Numerics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// One cap of a cut as the texture mapping sees it: its outward normal, two axes across the face
/// (<c>Cross(U, V) = Normal</c>) and the box of its points in those axes.
/// </summary>
public readonly record struct CutFace(Vector3 Normal, Vector3 U, Vector3 V, Vector2 Min, Vector2 Max);

/// <summary>Gives the texture coordinates of the points of a cut face.</summary>
public interface ICutFaceMapping
{
    /// <param name="face">The cap being mapped.</param>
    /// <param name="point">The point in the mesh's own space.</param>
    /// <param name="planar">The point in the face's axes: (dot(point, U), dot(point, V)).</param>
    Vector2 Map(in CutFace face, Vector3 point, Vector2 planar);
}

/// <summary>How a planar cut-face mapping places the texture.</summary>
public enum CutFaceFit
{
    /// <summary>One texture repeat per unit of the mesh's own space, so neighbouring cuts line up.</summary>
    Units = 0,

    /// <summary>The texture is stretched over each face's own box (0..1 across it).</summary>
    Stretch,
}

/// <summary>Projects the face onto its own plane, then scales and offsets.</summary>
public sealed class PlanarCutFaceMapping : ICutFaceMapping
{
    public static readonly PlanarCutFaceMapping Default = new();

    public CutFaceFit Fit { get; init; } = CutFaceFit.Units;

    public Vector2 Scale { get; init; } = Vector2.One;

    public Vector2 Offset { get; init; } = Vector2.Zero;

    public Vector2 Map(in CutFace face, Vector3 point, Vector2 planar) => MapPlanar(face, planar, Fit, Scale, Offset);

    /// <summary>The planar mapping itself, shared with the designer's mapper component.</summary>
    public static Vector2 MapPlanar(in CutFace face, Vector2 planar, CutFaceFit fit, Vector2 scale, Vector2 offset)
    {
        if (fit == CutFaceFit.Stretch)
        {
            var size = face.Max - face.Min;
            planar = new Vector2(
                size.X > 1e-12f ? (planar.X - face.Min.X) / size.X : 0f,
                size.Y > 1e-12f ? (planar.Y - face.Min.Y) / size.Y : 0f);
        }

        return planar * scale + offset;
    }
}
