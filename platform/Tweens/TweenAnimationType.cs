/*
 * Picks the branch TweenAnimation.BuildTween takes, and with it the end value it reads; None makes
 * no tween.
 */
namespace Tetherfall.Platform.Tweens;

/// <summary>What a configured <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    None,
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    UniformScale,
    Color,
    Fade,
    AnchorPos,
    SizeDelta,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
}
