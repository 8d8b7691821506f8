/*
 * Offers a rewarded video and, once it is earned, turns on the explosion gun power and hides its
 * object when the click animation has ended. The object also hides when UiManager raises
 * OnPlayLevel; that subscription lasts from Start to OnDestroy, not from enable to disable, so
 * Hide does not end it.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

/// <summary>The start screen's offer: the explosion power for the coming level, for a video. Play hides it.</summary>
public sealed class ExplosionPowerButton : Behaviour
{
    public ButtonAnimation? button;

    private readonly ClickHooks clicks = new();
    private UiManager? m_Ui;

    protected override void OnEnable() => clicks.Hook(button?.Button, OnClicked);

    protected override void OnDisable() => clicks.UnhookAll();

    protected override void Start()
    {
        m_Ui = UiManager.instance;
        if (m_Ui.Alive())
        {
            m_Ui.OnPlayLevel += Hide;
        }
    }

    protected override void OnDestroy()
    {
        if (m_Ui.Alive())
        {
            m_Ui.OnPlayLevel -= Hide;
        }
    }

    private void Hide() => SceneObject.SetActive(false);

    private void OnClicked() => RewardVideoManager.Instance?.ShowRewardAd(OnVideoRewarded);

    internal void OnVideoRewarded()
    {
        GameManager.instance?.ActivatePower(GameManager.GunPowerMode.Explosion);
        StartRoutine(HideAfterAnimation());
    }

    private IEnumerator HideAfterAnimation()
    {
        // Waits two frames before the first test, because an animation that has not started yet
        // would end the loop at once.
        yield return null;
        yield return null;
        while (button?.Animation is { IsPlaying: true })
        {
            yield return null;
        }

        Hide();
    }
}
