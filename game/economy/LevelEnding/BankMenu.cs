/*
 * Runs the coin-for-video pop-up from opening to payout. AppearPanel shows the panel, pauses the
 * game and starts the timer for the close button. The free-coin button leads to AskForVideo, which
 * hands GiveReward to the video manager as a callback; that callback pays the coins and closes the
 * panel. The close button goes straight to DisappearPanel, and m_IsAppeared makes repeated opens
 * or closes do nothing.
 */
using System.Collections;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using Zandel.Framework;

namespace UI;

/// <summary>
/// The bank: a pop-up that pays coins for a video. The game waits while it is open, and the close
/// button only comes after a moment, so the offer is seen first.
/// </summary>
public sealed class BankMenu : Behaviour
{
    public TweenAnimationBase? m_Appearing;
    public TweenAnimationBase? m_Disappearing;
    public RectTransform? m_Panel;
    public ButtonAnimation? m_FreeCoinButton;
    public ButtonAnimation? m_NoThanksButton;
    public float m_NoThanksAppearDelay = 2f;
    public int m_RewardCoins = 150;
    public TextLabel? m_RewardText;
    public GlobalSoundPlayer? m_SoundPlayer;
    public AudioClip? m_AppearingSound;
    public AudioClip? m_WatchVideoSound;
    public AudioClip? m_ButtonSound;
    public AudioClip? m_GiveRewardSound;
    public AudioMixerGroup? m_SoundOutput;

    /// <summary>
    /// Turns false as soon as closing starts, not when the closing animation ends.
    /// </summary>
    [NotStored]
    public bool m_IsAppeared;

    private readonly ClickHooks clicks = new();
    private Action? askForVideo;
    private Action? giveReward;
    private Action? hidden;

    public bool IsAppeared => m_IsAppeared;

    protected override void OnEnable()
    {
        // Set before the buttons are hooked, since AskForVideo passes giveReward on without a null
        // check. Each delegate is made once and reused on later enables.
        askForVideo ??= AskForVideo;
        giveReward ??= GiveReward;
        if (m_RewardText is not null)
        {
            m_RewardText.Text = NumberFormat.FormatHuge(m_RewardCoins);
        }

        clicks.Hook(m_FreeCoinButton?.Button, OnFreeCoinClick);
        clicks.Hook(m_NoThanksButton?.Button, DisappearPanel);
    }

    protected override void OnDisable() => clicks.UnhookAll();

    public void AppearPanel()
    {
        if (m_IsAppeared)
        {
            return;
        }

        m_IsAppeared = true;
        m_SoundPlayer?.PlaySound(m_AppearingSound, m_SoundOutput);
        m_Panel?.SceneObject.SetActive(true);
        m_Appearing?.Restart();
        StartRoutine(ShowNoThanksLater());
        GameManager.instance?.PauseGame(true, false);
    }

    public void DisappearPanel()
    {
        if (!m_IsAppeared)
        {
            return;
        }

        m_IsAppeared = false;
        m_SoundPlayer?.PlaySound(m_AppearingSound, m_SoundOutput);
        hidden ??= Hidden;
        if (m_Disappearing is not null && m_Disappearing.HasTween)
        {
            // The panel has to stay active while it animates out, so hiding waits for the tween to
            // complete. Without a tween no completion would come, and the panel is hidden at once.
            m_Disappearing.Tween.OnComplete(hidden);
            m_Disappearing.Restart();
        }
        else
        {
            Hidden();
        }

        GameManager.instance?.PauseGame(false, true);
    }

    private IEnumerator ShowNoThanksLater()
    {
        // Counted in real seconds, because the game is paused while the panel is open.
        yield return new WaitForRealSeconds(m_NoThanksAppearDelay);
        // The panel may have been closed during the wait; showing the button then would leave it
        // already visible at the next opening.
        if (m_IsAppeared)
        {
            m_NoThanksButton?.SceneObject.SetActive(true);
        }
    }

    private void Hidden()
    {
        m_Panel?.SceneObject.SetActive(false);
        // Hidden together with the panel so that the next opening starts its delay afresh.
        m_NoThanksButton?.SceneObject.SetActive(false);
    }

    private void OnFreeCoinClick()
    {
        if (m_FreeCoinButton?.Animation is null)
        {
            AskForVideo();
            return;
        }

        var tween = m_FreeCoinButton.Animation.Tween;
        if (!tween.IsActive || tween.IsPlaying)
        {
            m_SoundPlayer?.PlaySound(m_ButtonSound, m_SoundOutput);
        }
        else
        {
            tween.OnComplete(askForVideo);
        }
    }

    private void AskForVideo()
    {
        m_SoundPlayer?.PlaySound(m_WatchVideoSound, m_SoundOutput);
        // Coins are paid through the callback alone. With no manager present nothing is paid and
        // the panel stays open.
        RewardVideoManager.Instance?.ShowRewardAd(giveReward!);
    }

    private void GiveReward()
    {
        m_SoundPlayer?.PlaySound(m_GiveRewardSound, m_SoundOutput);
        // The old balance must be read before Add overwrites it, as the coin display is given both
        // values.
        var old = CoinBalance.GetOrCreate();
        var now = CoinBalance.Add(m_RewardCoins);
        UiManager.instance?.UpdateCoinUI(old, now);
        DisappearPanel();
    }
}
