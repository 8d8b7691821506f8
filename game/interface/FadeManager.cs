using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

/// <summary>
/// Covers and uncovers the screen with a full-screen image. Every level change fades out first, which
/// also saves the power bar; each scene fades in half a second of game time after it opens.
/// </summary>
public sealed class FadeManager : Behaviour
{
    public static FadeManager? instance;

    /// <summary>0: the covering colour, 1: the uncovered colour.</summary>
    public List<Color> fadecolor = new() { Color.Black, new Color(0, 0, 0, 0) };

    public float fadeDuration = 0.4f;

    [NotStored]
    public Image? FadeUI;

    [NotStored]
    public Action? onFadeOutOneTime;

    [NotStored]
    public Action? onFadeInOneTime;

    private Action? fadedOut;
    private Action? fadedIn;

    public event Action? OnFadeOut;

    public event Action? OnFadeIn;

    protected override void OnCreate()
    {
        instance = this;
        FadeUI = GetComponent<Image>();
        fadedOut = FadedOut;
        fadedIn = FadedIn;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnEnable() => StartRoutine(FadeInAfterOpening());

    private IEnumerator FadeInAfterOpening()
    {
        yield return new WaitForSeconds(0.5f);
        FadeIn(null);
    }

    public void FadeOut(Action? onComplete)
    {
        onFadeOutOneTime = onComplete;

        // No forced collection here: a blocking full collection would land in the frame the fade starts.
        if (GameManager.instance.Alive())
        {
            GameManager.instance.SavePower();
        }

        TweenTo(0, fadedOut);
    }

    public void FadeIn(Action? onComplete)
    {
        onFadeInOneTime = onComplete;
        TweenTo(1, fadedIn);
    }

    private void TweenTo(int colour, Action? done)
    {
        if (FadeUI is null)
        {
            done?.Invoke();
            return;
        }

        // Runs at full speed while paused or in slow motion.
        Tween.To(FadeUI, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, fadecolor[colour], fadeDuration)
            .SetUpdate(true)
            .OnComplete(done);
    }

    private void FadedOut()
    {
        OnFadeOut?.Invoke();
        var once = onFadeOutOneTime;
        onFadeOutOneTime = null;
        once?.Invoke();
    }

    private void FadedIn()
    {
        OnFadeIn?.Invoke();
        var once = onFadeInOneTime;
        onFadeInOneTime = null;
        once?.Invoke();
    }
}
