using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>
/// The common part of designer-configured tweens: timing, ease, loops and play settings, the tween the
/// component makes when it is created, and the controls other components drive it with.
/// </summary>
public abstract class TweenAnimationBase : Behaviour, IContentValidator
{
    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;

    /// <summary>When it has keys, eases by this curve instead of <see cref="easeType"/>.</summary>
    public EaseCurve? easeCurve;

    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public string id = "";
    public bool autoPlay = true;
    public bool autoKill = true;
    public bool isIndependentUpdate;
    public bool isSpeedBased;
    public bool isRelative;
    public bool isFrom;

    private Tween tween;

    /// <summary>The tween made from the settings; inactive before creation and once killed.</summary>
    public Tween Tween => tween;

    public bool HasTween => tween.IsActive;

    /// <summary>Whether its tween exists and is playing.</summary>
    public bool IsPlaying => tween.IsPlaying;

    public bool IsComplete => tween.IsComplete;

    /// <summary>The object the tween animates.</summary>
    public abstract object? TweenTarget { get; }

    protected internal override void OnCreate() => CreateTween();

    protected internal override void OnDestroy() => tween.Kill();

    /// <summary>(Re)makes the tween from the current settings, killing the one before.</summary>
    public void CreateTween()
    {
        tween.Kill();
        tween = default;
        var t = BuildTween();
        if (!t.IsActive)
        {
            return;
        }

        t.SetDelay(delay)
            .SetLoops(loops, loopType)
            .SetUpdate(isIndependentUpdate)
            .SetAutoKill(autoKill)
            .SetSpeedBased(isSpeedBased)
            .SetRelative(isRelative);
        if (easeCurve is { HasKeys: true })
        {
            t.SetEase(easeCurve);
        }
        else
        {
            t.SetEase(easeType);
        }

        if (!string.IsNullOrEmpty(id))
        {
            t.SetId(id);
        }

        if (isFrom)
        {
            t.From(isRelative);
        }

        if (!autoPlay)
        {
            t.Pause();
        }

        tween = t;
    }

    public virtual void ValidateContent(ContentValidation validation)
    {
        if (!(duration >= 0f))
        {
            validation.Error($"duration must not be negative (is {duration})", ".duration");
        }

        if (!(delay >= 0f))
        {
            validation.Error($"delay must not be negative (is {delay})", ".delay");
        }

        if (loops < -1)
        {
            validation.Error($"loops is a count or -1 for ever (is {loops})", ".loops");
        }

        if (easeCurve is { } curve)
        {
            for (var i = 1; i < curve.keys.Count; i++)
            {
                if (curve.keys[i].time < curve.keys[i - 1].time)
                {
                    validation.Error("curve keys must be in time order", $".easeCurve.keys[{i}]");
                }
            }
        }
    }

    /// <summary>The bare tween of what is animated; the base applies the shared settings.</summary>
    protected abstract Tween BuildTween();

    public void Play() => tween.Play();

    public void Pause() => tween.Pause();

    public void TogglePause() => tween.TogglePause();

    public void PlayForward() => tween.PlayForward();

    public void PlayBackwards() => tween.PlayBackwards();

    public void Flip() => tween.Flip();

    public void Restart(bool includeDelay = true) => tween.Restart(includeDelay);

    public void Rewind(bool includeDelay = true) => tween.Rewind(includeDelay);

    public void Complete() => tween.Complete();

    public void Goto(float to, bool andPlay = false) => tween.Goto(to, andPlay);

    public void Kill(bool complete = false) => tween.Kill(complete);

    /// <summary>Path animations: moves to a waypoint without playing on.</summary>
    public void GotoWaypoint(int index) => tween.GotoWaypoint(index);
}
