/*
 * Each enable hooks DoAnimation to the button and each disable unhooks it. A click starts the
 * Animate routine, which pauses the sibling animations, replays the chosen one and then resumes
 * those it paused.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

/// <summary>
/// Plays a configured press animation on click, holding the object's other animations meanwhile; a click
/// while it plays is ignored. Panels hang their reaction on the animation's completion.
/// </summary>
public sealed class ButtonAnimation : Behaviour
{
    public Button? button;

    public TweenAnimationBase? animation;

    /// <summary>
    /// Only the animations this routine itself stopped, so one that was already still is not
    /// started afterwards.
    /// </summary>
    private readonly List<TweenAnimationBase> paused = new();
    private readonly List<TweenAnimationBase> siblings = new();
    private readonly ClickHooks clicks = new();

    public Button? Button => button;

    public TweenAnimationBase? Animation => animation;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        clicks.Hook(button, DoAnimation);
    }

    protected override void OnDisable() => clicks.UnhookAll();

    public void DoAnimation()
    {
        if (animation is null || animation.IsPlaying)
        {
            return;
        }

        StartRoutine(Animate());
    }

    private IEnumerator Animate()
    {
        yield return null;
        paused.Clear();
        GetComponents(siblings);
        foreach (var other in siblings)
        {
            if (!ReferenceEquals(other, animation) && other.IsPlaying)
            {
                other.Pause();
                paused.Add(other);
            }
        }

        // Real time keeps the press animation moving, and the wait below finishing, when the time
        // scale is zero.
        animation!.Tween.SetUpdate(true);
        animation.Restart(true);
        yield return null;
        yield return animation.Tween.WaitForCompletion();
        foreach (var other in paused)
        {
            // A sibling may have been destroyed during the wait, so each is checked before it is
            // resumed.
            if (other.Alive())
            {
                other.Play();
            }
        }

        paused.Clear();
    }
}
