using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>The cutter and buffers the cutting components of one engine share, made on first use.</summary>
internal sealed class CutWorkspace
{
    public readonly MeshCutter Cutter = new();
    public readonly List<Vector3> Hull = new();
    public readonly List<Transform> Children = new();

    public static CutWorkspace For(Engine engine) => engine.Service(static _ => new CutWorkspace());

    /// <summary>The cutting workspace of the current engine.</summary>
    public static CutWorkspace Current => For(Engine.Current);
}
