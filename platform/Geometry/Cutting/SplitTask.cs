using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// A split to run later: an object and world-space planes. <see cref="Run"/> splits the object with its
/// fracture tool; a derived task can do work around it (subscribe to the tool first, push the pieces).
/// </summary>
public class SplitTask
{
    private readonly Plane[] planes;

    public SplitTask(SceneObject target, IReadOnlyList<Plane> worldPlanes)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(worldPlanes);
        Target = target;
        planes = worldPlanes.ToArray();
    }

    public SplitTask(FractureTool tool, IReadOnlyList<Plane> worldPlanes)
        : this((tool ?? throw new ArgumentNullException(nameof(tool))).SceneObject, worldPlanes)
    {
    }

    public SceneObject Target { get; }

    public IReadOnlyList<Plane> Planes => planes;

    /// <summary>The pieces of the last run (empty when it cut nothing or has not run).</summary>
    public IReadOnlyList<SceneObject> Pieces { get; protected set; } = Array.Empty<SceneObject>();

    public bool HasRun { get; private set; }

    /// <summary>The target's fracture tool, or none when the target is gone or has no tool.</summary>
    public FractureTool? Tool => Target.Alive() ? Target.GetComponent<FractureTool>() : null;

    /// <summary>Splits the target by the planes; a target that is gone (or going at the end of the frame) or has no tool is left alone.</summary>
    public virtual void Run()
    {
        HasRun = true;
        Pieces = Tool is { } tool ? tool.Split(planes) : Array.Empty<SceneObject>();
    }
}
