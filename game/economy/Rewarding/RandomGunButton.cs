using System.Collections;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

namespace UI;

/// <summary>The start screen's offer of a random gun for this level, paid for with a video.</summary>
public sealed class RandomGunButton : Behaviour
{
    public ButtonAnimation? button;
    public GlobalSoundPlayer? soundPlayer;
    public AudioClip? clickSound;
    public RandomGunRewarderAssetLink? gunRewarder;

    private Action? onClick;
    private Action? onReward;

    protected override void OnEnable()
    {
        onClick ??= () => RewardVideoManager.Instance?.ShowRewardAd(onReward!);
        onReward ??= Rewarded;
        if (button?.Button is { } b)
        {
            b.Clicked += onClick;
        }
    }

    protected override void OnDisable()
    {
        if (button?.Button is { } b)
        {
            b.Clicked -= onClick;
        }
    }

    private void Rewarded()
    {
        if (clickSound is not null)
        {
            soundPlayer?.PlaySound(clickSound, null);
        }

        if (gunRewarder?.LinkedObject is { } rewarder && rewarder.Alive())
        {
            rewarder.GiveRandomGun();
        }

        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(1f);
        SceneObject.SetActive(false);
    }
}
