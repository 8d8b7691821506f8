/*
 * Supplies the steps that GunRewarder and RandomGunRewarder string together. The Get methods build
 * and return tween sequences for a caller to append, and the callbacks inside them run only when
 * played; InstantiateReward must come first to give the reward tweens a model. Waiting on the
 * player is done by routines that poll flags set by click handlers: WaitForTap for a tap,
 * DoClaimButtonScenario for the claim or no button. rewardRotating is shared, so the sequences
 * that take a model or the screen away also stop the turning.
 */
using System.Collections;
using System.Numerics;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using UI;

namespace Rewarding;

/// <summary>
/// Presents rewards: opens the reward screen, brings 3D models in on the stand, turns them and takes
/// them away, with sounds. Everything runs on real time so it plays over a paused game.
/// </summary>
public sealed class RewardAnimator : Behaviour
{
    /// <summary>
    /// The start scale is put on the transform by hand before an appearing tween; Scale itself
    /// reads only the end scale, duration and ease.
    /// </summary>
    [Serializable]
    public sealed class AnimationData
    {
        public float duration = 0.3f;
        public Ease ease = Ease.Linear;
        public float startScale;
        public float endScale = 1f;
    }

    public SceneObject? projector;
    public Transform? rewardPlace;
    public ParticleSystem? rewardSelectedParticle;
    public AnimationData _screenAppearing = new();
    public AnimationData _screenDisappearing = new() { startScale = 1f, endScale = 0f };
    public AnimationData _rewardAppearing = new();
    public AnimationData _rewardDisappearing = new() { startScale = 1f, endScale = 0f };
    public AnimationData _claimButtonAppearing = new();
    public float rewardRotationSpeed = 30f;
    public float rewardAppearingDelay = 1f;
    public float displayRewardDuration = 1f;
    public float disappearedRewardDuration = 1f;
    public RewardScreenAssetLink? rewardScreen;
    public float showNoButtonDelay = 3f;
    public GlobalSoundPlayer? soundPlayer;
    public AudioClip? screenAppearingSound;
    public AudioClip? screenDisappearingSound;
    public AudioClip? rewardAppearingSound;
    public AudioClip? rewardDisappearingSound;
    public AudioClip? rewardSelectedSound;

    [NotStored]
    public Tween rewardRotating;

    [NotStored]
    public bool m_IsTapped;

    [NotStored]
    public bool isClaimButtonClicked;

    [NotStored]
    public bool isNoButtonClicked;

    /// <summary>
    /// Two sets, so ending a tap wait can unhook the tap area without losing the claim and no
    /// clicks hooked in Start.
    /// </summary>
    private readonly ClickHooks clicks = new();
    private readonly ClickHooks taps = new();
    private Action? onTapped;
    private Action? onClaimClicked;
    private Action? onNoClicked;

    /// <summary>
    /// Looked up afresh on each read, so a screen that has been destroyed reads as null instead of
    /// being touched.
    /// </summary>
    public RewardScreen? TheRewardScreen => rewardScreen?.LinkedObject is { } s && s.Alive() ? s : null;

    protected override void Start()
    {
        onClaimClicked = () => isClaimButtonClicked = true;
        // The interstitial is requested at the click itself, before the scenario reports the
        // refusal.
        onNoClicked = () =>
        {
            isNoButtonClicked = true;
            InterstitialManager.ShowInterstitialAd();
        };
        var screen = TheRewardScreen;
        clicks.Hook(screen?.ClaimButton?.Button, onClaimClicked);
        clicks.Hook(screen?.NoButton?.Button, onNoClicked);
    }

    protected override void OnDestroy()
    {
        rewardRotating.Kill();
        clicks.UnhookAll();
        taps.UnhookAll();
    }

    public void AppearScreen(string title)
    {
        projector?.SetActive(true);
        var screen = TheRewardScreen;
        screen?.Panel?.SceneObject.SetActive(true);
        if (screen?.Title is { } label)
        {
            label.Text = title;
        }
    }

    public Transform InstantiateReward(SceneObject template)
    {
        var reward = Instantiate(template, rewardPlace);
        var t = reward.Transform;
        // Starts at the appearing scale, 0 by default, so the model is not seen at full size
        // before its grow tween plays.
        t.LocalScale = new Vector3(_rewardAppearing.startScale);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        return t;
    }

    public Tween GetScreenAppearing()
    {
        var seq = NewSequence();
        seq.AppendCallback(() => soundPlayer?.PlaySound(screenAppearingSound, null));
        if (TheRewardScreen?.Panel is { } panel)
        {
            // This runs when the sequence is built, not when it plays, so the panel is already at
            // its start scale when the tween begins.
            panel.LocalScale = new Vector3(_screenAppearing.startScale);
            seq.Append(Scale(panel, _screenAppearing));
        }

        // The pause at the end holds back whatever the caller appends next.
        seq.AppendInterval(rewardAppearingDelay);
        return seq;
    }

    public Tween GetScreenDisappearing()
    {
        var seq = NewSequence();
        seq.AppendCallback(() =>
        {
            rewardRotating.Kill();
            soundPlayer?.PlaySound(screenDisappearingSound, null);
        });
        if (TheRewardScreen?.Panel is { } panel)
        {
            seq.Append(Scale(panel, _screenDisappearing));
        }

        // A closing step rather than a completion callback, so it also runs inside a longer sequence.
        seq.AppendCallback(() =>
        {
            projector?.SetActive(false);
            TheRewardScreen?.Panel?.SceneObject.SetActive(false);
        });
        seq.AppendInterval(0.02f);
        return seq;
    }

    public Tween GetRewardAppearing(Transform reward)
    {
        var seq = NewSequence();
        seq.AppendCallback(() => soundPlayer?.PlaySound(rewardAppearingSound, null));
        seq.Append(Scale(reward, _rewardAppearing));
        seq.AppendInterval(displayRewardDuration);
        return seq;
    }

    public Tween GetRewardDisappearing(Transform reward)
    {
        var seq = NewSequence();
        // Stopping the turn inside a callback matters: RandomGunRewarder builds all its sequences
        // up front, and a direct call would act then instead of at this step.
        seq.AppendCallback(() =>
        {
            rewardRotating.Kill();
            soundPlayer?.PlaySound(rewardDisappearingSound, null);
        });
        seq.Append(Scale(reward, _rewardDisappearing));
        seq.AppendInterval(disappearedRewardDuration);
        return seq;
    }

    /// <summary>Turns the model about the downward axis for ever; the previous model stops turning.</summary>
    public void RotateReward(Transform reward)
    {
        rewardRotating.Kill();
        // A zero or negative speed falls back to 30, which keeps the division valid. At 30 degrees
        // a second, 359 degrees take about 11.97 s before the loop restarts.
        var speed = rewardRotationSpeed > 0f ? rewardRotationSpeed : 30f;
        rewardRotating = reward.TweenLocalAxisRotate(-Vector3.UnitY, 359f, 359f / speed)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(true);
    }

    public void PlayRewardSelectedEffect()
    {
        if (rewardSelectedParticle is not null)
        {
            // Switched on before Play, since the effect's object may be inactive.
            rewardSelectedParticle.SceneObject.SetActive(true);
            rewardSelectedParticle.Play(true);
        }

        soundPlayer?.PlaySound(rewardSelectedSound, null);
    }

    public void WaitForTap(Action onTap) => StartRoutine(WaitingForTap(onTap));

    private IEnumerator WaitingForTap(Action onTap)
    {
        // Cleared first so a tap left from an earlier wait does not end this one.
        m_IsTapped = false;
        onTapped ??= () => m_IsTapped = true;
        var area = TheRewardScreen?.TapArea;
        area?.SceneObject.SetActive(true);
        taps.Hook(area, onTapped);
        while (!m_IsTapped)
        {
            yield return null;
        }

        // Unhooked before onTap, so a wait started from inside it keeps its own hook.
        taps.UnhookAll();

        onTap();
    }

    public void DoClaimButtonScenario(Action<bool> userClaimed) => StartRoutine(ClaimButtonScenario(userClaimed));

    /// <summary>
    /// Shows claim alone, then adds no if claim has not been clicked within showNoButtonDelay, 3 s
    /// by default; a quicker claim skips the no button. The answer comes after the clicked button's
    /// press animation has ended.
    /// </summary>
    private IEnumerator ClaimButtonScenario(Action<bool> userClaimed)
    {
        var screen = TheRewardScreen;
        var claim = screen?.ClaimButton;
        var no = screen?.NoButton;
        isClaimButtonClicked = false;
        isNoButtonClicked = false;
        if (claim is not null)
        {
            claim.SceneObject.SetActive(true);
            claim.Transform.LocalScale = new Vector3(_claimButtonAppearing.startScale);
            yield return Scale(claim.Transform, _claimButtonAppearing).SetUpdate(true).WaitForCompletion();
        }

        screen?.ClaimButtonAnimation?.Restart();
        var shownAt = Time.RealTime;
        while (!isClaimButtonClicked && Time.RealTime - shownAt <= showNoButtonDelay)
        {
            yield return null;
        }

        ButtonAnimation? clicked;
        if (isClaimButtonClicked)
        {
            clicked = claim;
        }
        else
        {
            no?.SceneObject.SetActive(true);
            while (!isClaimButtonClicked && !isNoButtonClicked)
            {
                yield return null;
            }

            // If both were clicked, claim wins.
            clicked = isClaimButtonClicked ? claim : no;
        }

        yield return null;
        yield return null;
        while (PressAnimation.IsPlaying(clicked))
        {
            yield return null;
        }

        claim?.SceneObject.SetActive(false);
        no?.SceneObject.SetActive(false);
        if (ReferenceEquals(clicked, claim) && isClaimButtonClicked)
        {
            // True is reported only from the ad's callback, with the flags cleared before
            // userClaimed runs.
            RewardVideoManager.Instance?.ShowRewardAd(() =>
            {
                isClaimButtonClicked = false;
                isNoButtonClicked = false;
                userClaimed(true);
            });
        }
        else
        {
            userClaimed(false);
        }
    }

    /// <summary>
    /// Linear on the outside leaves each inner tween's own ease undistorted.
    /// </summary>
    private static Tween NewSequence() => Tween.Sequence().SetEase(Ease.Linear).SetUpdate(true);

    private static Tween Scale(Transform t, AnimationData data)
        => t.TweenScale(data.endScale, data.duration).SetEase(data.ease).SetUpdate(true);
}
