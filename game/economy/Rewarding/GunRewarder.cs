/*
 * Plays one fixed sequence for a gun that has been won: ShowRewardScreen records the gun, puts its
 * model on the stand through the linked RewardAnimator, opens the screen, grows and turns the
 * model, holds it, then waits for a tap. The tap runs a second sequence that shrinks the model,
 * destroys it and asks UiManager for the next level. Both sequences run on real time.
 */
using ComponentAssetLinking.Customs;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace Rewarding;

/// <summary>Shows a gun won at the level end on the "New Gun!" screen, turning on its stand until a tap moves on.</summary>
public sealed class GunRewarder : Behaviour
{
    public RewardAnimatorAssetLink? animator;
    public string title = "New Gun!";
    public float extraDisplayDuration = 1f;

    [NotStored]
    public Transform? rewardedGun;

    [NotStored]
    public GunData? rewardData;

    private RewardAnimator? Animator => animator?.LinkedObject is { } a && a.Alive() ? a : null;

    public bool HasReward() => rewardData is not null;

    public void ShowRewardScreen(GunData reward)
    {
        var presenter = Animator;
        // Set before the guard, so HasReward answers true even when no presenter or model allows a
        // screen.
        rewardData = reward;
        if (presenter is null || reward.Shop3DItem is null)
        {
            return;
        }

        var gun = presenter.InstantiateReward(reward.Shop3DItem);
        rewardedGun = gun;
        Tween.Sequence().SetEase(Ease.Linear).SetUpdate(true)
            .AppendCallback(() => presenter.AppearScreen(title))
            .Append(presenter.GetScreenAppearing())
            .Append(presenter.GetRewardAppearing(gun))
            .AppendCallback(presenter.PlayRewardSelectedEffect)
            .AppendCallback(() => presenter.RotateReward(gun))
            .AppendInterval(extraDisplayDuration)
            .AppendCallback(() => presenter.WaitForTap(() => OnTapped(presenter, gun)));
    }

    // The screen stays up: the next level replaces it.
    private static void OnTapped(RewardAnimator presenter, Transform gun)
    {
        Tween.Sequence().SetEase(Ease.Linear).SetUpdate(true)
            .Append(presenter.GetRewardDisappearing(gun))
            .AppendCallback(() =>
            {
                // The shrink takes time, so the model may already have been destroyed by this
                // step.
                if (gun.Alive())
                {
                    Destroy(gun.SceneObject);
                }
            })
            .AppendCallback(static () => UiManager.instance?.LoadNextLevel());
    }
}
