/*
 * Ties a click to a reward video and the video's callback to a gun: Rewarded plays the sound,
 * tells the linked RandomGunRewarder to draw, then starts the routine that hides this button's
 * object.
 */
using System.Collections;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;

namespace UI;

/// <summary>The start screen's offer of a random gun for this level, paid for with a video.</summary>
public sealed class RandomGunButton : Behaviour
{
    public ButtonAnimation? button;
    public GlobalSoundPlayer? soundPlayer;
    public AudioClip? clickSound;
    public RandomGunRewarderAssetLink? gunRewarder;

    private readonly ClickHooks clicks = new();
    private Action? onClick;
    private Action? onReward;

    protected override void OnEnable()
    {
        // Both delegates are made once and reused; hooking here and unhooking in OnDisable keeps
        // re-enabling from stacking up hooks.
        onReward ??= Rewarded;
        clicks.Hook(button?.Button, onClick ??= () => RewardVideoManager.Instance?.ShowRewardAd(onReward));
    }

    protected override void OnDisable() => clicks.UnhookAll();

    private void Rewarded()
    {
        soundPlayer?.PlaySound(clickSound, null);
        if (gunRewarder?.LinkedObject is { } rewarder && rewarder.Alive())
        {
            rewarder.GiveRandomGun();
        }

        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(1f);
        // Hiding the object also disables this component, so OnDisable removes the click hook.
        SceneObject.SetActive(false);
    }
}
