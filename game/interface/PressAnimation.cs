using Tetherfall.Platform.Tweens;

/// <summary>
/// Lets a panel react to a button only once its press animation has played out, so the player sees
/// the squeeze before the screen changes.
/// </summary>
public static class PressAnimation
{
    /// <summary>
    /// Runs <paramref name="reaction"/> once, the next time the button's press animation completes; at
    /// once when the button has no animation to wait for.
    /// </summary>
    public static void AfterPress(ButtonAnimation? button, Action reaction)
    {
        var tween = button?.Animation is { } animation ? animation.Tween : default;
        if (!tween.IsActive)
        {
            reaction();
            return;
        }

        Action? once = null;
        once = () =>
        {
            // Off the list first, so a later press does not run this reaction again.
            tween.RemoveOnComplete(once!);
            reaction();
        };
        tween.AddOnComplete(once);
    }

    /// <summary>The button's press animation is playing right now.</summary>
    public static bool IsPlaying(ButtonAnimation? button) => button?.Animation is { } animation && animation.IsPlaying;
}
