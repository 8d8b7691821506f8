/*
 * Click locks the button and starts the squeeze, whose completion calls Squeezed to unlock it. The
 * squeeze is two loops of 0.1 s, so the lock lasts about 0.2 s of real time.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

/// <summary>A press effect for a button: a click sound and a quick squeeze, during which it cannot be pressed again.</summary>
public sealed class ButtonClick : Behaviour
{
    [NotStored]
    public Button? btn;

    [NotStored]
    public Transform? MyTransform;

    private readonly ClickHooks clicks = new();
    /// <summary>
    /// Made once in OnCreate, so a click does not create a new delegate.
    /// </summary>
    private Action? onSqueezed;

    protected override void OnCreate()
    {
        btn = GetComponent<Button>();
        MyTransform = Transform;
        onSqueezed = Squeezed;
        clicks.Hook(btn, Click);
    }

    protected override void OnDestroy() => clicks.UnhookAll();

    public void Click()
    {
        AudioManager.instance?.Play(SoundId.Click);
        if (btn is not null)
        {
            btn.Interactable = false;
        }

        (MyTransform ?? Transform).TweenScale(0.8f, 0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(true).OnComplete(onSqueezed);
    }

    private void Squeezed()
    {
        // The button may be destroyed before the squeeze ends.
        if (btn.Alive())
        {
            btn.Interactable = true;
        }
    }
}
