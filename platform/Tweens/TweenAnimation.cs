using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// A tween set up in content: what it animates (<see cref="animationType"/>) on which object
/// (<see cref="target"/>, its own by default), to which end value, plus the shared timing settings.
/// The end value is read from the field that fits the kind: <see cref="endValueV3"/> for moves,
/// rotations, scales, punches and shakes; <see cref="endValueV2"/> for anchored position and size;
/// <see cref="endValueFloat"/> for uniform scale and fade; <see cref="endValueColor"/> for colour.
/// </summary>
public sealed class TweenAnimation : TweenAnimationBase
{
    public TweenAnimationType animationType = TweenAnimationType.Move;
    public SceneObject? target;
    public Vector3 endValueV3;
    public Vector2 endValueV2;
    public float endValueFloat;
    public Color endValueColor = Color.White;
    public RotateMode rotateMode = RotateMode.Fast;
    public bool snapping;

    /// <summary>Punch and shake: swings per loop (punch) or per second (shake).</summary>
    public int vibrato = 10;

    /// <summary>Punch: how far it swings back past the start (0..1).</summary>
    public float elasticity = 1f;

    /// <summary>Shake: whether it calms down towards the end.</summary>
    public bool fadeOut = true;

    private object? tweenTarget;

    public override object? TweenTarget => tweenTarget;

    private SceneObject Subject => target.Alive() ? target : SceneObject;

    protected override Tween BuildTween()
    {
        var o = Subject;
        var tr = o.Transform;
        tweenTarget = tr;
        switch (animationType)
        {
            case TweenAnimationType.Move:
                return tr.TweenMove(endValueV3, duration, snapping);
            case TweenAnimationType.LocalMove:
                return tr.TweenLocalMove(endValueV3, duration, snapping);
            case TweenAnimationType.Rotate:
                return tr.TweenRotate(endValueV3, duration, rotateMode);
            case TweenAnimationType.LocalRotate:
                return tr.TweenLocalRotate(endValueV3, duration, rotateMode);
            case TweenAnimationType.Scale:
                return tr.TweenScale(endValueV3, duration);
            case TweenAnimationType.UniformScale:
                return tr.TweenScale(endValueFloat, duration);
            case TweenAnimationType.PunchPosition:
                return tr.TweenPunchPosition(endValueV3, duration, vibrato, elasticity);
            case TweenAnimationType.PunchRotation:
                return tr.TweenPunchRotation(endValueV3, duration, vibrato, elasticity);
            case TweenAnimationType.PunchScale:
                return tr.TweenPunchScale(endValueV3, duration, vibrato, elasticity);
            case TweenAnimationType.ShakePosition:
                return tr.TweenShakePosition(duration, endValueV3, vibrato, fadeOut);
            case TweenAnimationType.ShakeRotation:
                return tr.TweenShakeRotation(duration, endValueV3, vibrato, fadeOut);
            case TweenAnimationType.ShakeScale:
                return tr.TweenShakeScale(duration, endValueV3, vibrato, fadeOut);
            case TweenAnimationType.AnchorPos:
            case TweenAnimationType.SizeDelta:
                if (tr is not RectTransform rt)
                {
                    return Missing("an interface rectangle");
                }

                return animationType == TweenAnimationType.AnchorPos
                    ? rt.TweenAnchorPos(endValueV2, duration, snapping)
                    : rt.TweenSizeDelta(endValueV2, duration, snapping);
            case TweenAnimationType.Color:
            case TweenAnimationType.Fade:
            {
                var coloured = o.GetComponent<IHasColor>();
                if (coloured is null)
                {
                    return Missing("a coloured component");
                }

                tweenTarget = coloured;
                return animationType == TweenAnimationType.Color
                    ? coloured.TweenColor(endValueColor, duration)
                    : coloured.TweenFade(endValueFloat, duration);
            }

            default:
                tweenTarget = null;
                return default;
        }
    }

    public override void ValidateContent(ContentValidation validation)
    {
        base.ValidateContent(validation);
        if (vibrato < 1)
        {
            validation.Error($"vibrato must be at least 1 (is {vibrato})", ".vibrato");
        }

        if (!(elasticity >= 0f && elasticity <= 1f))
        {
            validation.Error($"elasticity must lie between 0 and 1 (is {elasticity})", ".elasticity");
        }
    }

    private Tween Missing(string what)
    {
        Log.Warning("{0}: a {1} animation needs {2} on '{3}'; no tween made", this, animationType, what, Subject.Name);
        tweenTarget = null;
        return default;
    }
}
