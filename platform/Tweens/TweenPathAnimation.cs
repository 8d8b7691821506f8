using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A path tween set up in content: moves <see cref="target"/> (its own object by default) from where it
/// stands through <see cref="waypoints"/>, in world space or, with <see cref="isLocal"/>, in its parent's.
/// </summary>
public sealed class TweenPathAnimation : TweenAnimationBase
{
    public SceneObject? target;
    public List<Vector3> waypoints = new();
    public PathType pathType = PathType.Linear;
    public bool isLocal;

    private Transform? tweenTarget;

    public override object? TweenTarget => tweenTarget;

    protected override Tween BuildTween()
    {
        var tr = (target.Alive() ? target : SceneObject).Transform;
        tweenTarget = tr;
        return isLocal ? tr.TweenLocalPath(waypoints, duration, pathType) : tr.TweenPath(waypoints, duration, pathType);
    }

    public override void ValidateContent(ContentValidation validation)
    {
        base.ValidateContent(validation);
        if (waypoints.Count == 0)
        {
            validation.Error("a path needs at least one waypoint", ".waypoints");
        }
    }
}
