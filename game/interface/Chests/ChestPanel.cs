/*
 * Runs as a small state machine: AppearPanel sets Start and fetches a reward pattern, and after
 * the start button UpdateStatus picks the next state from the chests opened and the keys left.
 * ClickChest spends keys and OnVideoClick earns new ones through GiveKeys; both paths end in
 * UpdateStatus. Leaving sets Finish, plays the hiding animation and raises OnDisappear, which
 * ChestPanelDisplayer waits for before it destroys the panel. Start, video and leave presses go
 * through AfterPress, so their effect follows the button's animation.
 */
using System.Collections;
using ChestManaging;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.PrimaryResourceSystem;

namespace UI.ChestManaging;

/// <summary>
/// The chests after a level won with enough keys: a start page, then a page of chests where each key
/// opens one and grants its reward. Out of keys, a video buys more, or the player leaves.
/// </summary>
public sealed class ChestPanel : Behaviour
{
    public enum PanelState
    {
        Start = 0,
        ChooseChest = 1,
        WatchVideo = 2,
        Finish = 3,
    }

    public IntResource? m_KeyCount;

    /// <summary>Keys a rewarded video grants.</summary>
    public int m_UnlockCount = 3;

    public ChestPatternManager? m_PatternManager;

    [NotStored]
    public ChestRewardPattern? m_RewardPattern;

    public RectTransform? m_StartPage;

    public RectTransform? m_ChestsPage;

    public ButtonAnimation? m_StartButton;

    public ButtonAnimation? m_WatchVideoButton;

    public ButtonAnimation? m_NoThanksButton;

    public ButtonAnimation? m_BackButton;

    public TextLabel? m_ChooseChest;

    public TextLabel? m_FreeKeysText;

    public ChestButton[] m_Chests = Array.Empty<ChestButton>();

    public TweenAnimationBase? m_Appearing;

    public TweenAnimationBase? m_Disappearing;

    /// <summary>Game seconds the video offer stands alone before the way out shows.</summary>
    public float m_NoThanksButtonDelay = 2f;

    public GlobalSoundPlayer? m_SoundPlayer;

    public AudioClip? m_AppearingSound;

    public AudioClip? m_ButtonSound;

    public AudioClip? m_UnlockSound;

    public AudioClip? m_WatchVideoSound;

    public AudioClip? m_GiveRewardSound;

    public AudioMixerGroup? m_SoundsOutput;

    /// <summary>
    /// Counts over the panel's whole life; AppearPanel does not reset it, and ChestPanelDisplayer
    /// creates a new panel for each showing.
    /// </summary>
    [NotStored]
    public int m_UnlockedChests;

    /// <summary>
    /// Start also blocks input: chest presses then only click, and video and leave presses are
    /// ignored.
    /// </summary>
    [NotStored]
    public PanelState m_State = PanelState.Start;

    private readonly ClickHooks clicks = new();
    private Routine? m_WaitingForNoThanksDisplay;

    /// <summary>Raised once the panel has finished hiding.</summary>
    public event Action? OnDisappear;

    public PanelState State => m_State;

    private int Keys => global::ChestManaging.ChestKeys.Count(m_KeyCount);

    // A pattern shorter than the row of chests leaves the rest closed; the panel counts only what can open.
    private int OpenableChests => Math.Min(m_Chests.Length, m_RewardPattern?.Count ?? 0);

    protected override void OnEnable()
    {
        clicks.Hook(m_StartButton?.Button, OnStartClick);
        clicks.Hook(m_WatchVideoButton?.Button, OnVideoClick);
        // Both ways out share one handler, which has to be told whose animation to wait for.
        clicks.Hook(m_NoThanksButton?.Button, () => OnLeaveClick(m_NoThanksButton));
        clicks.Hook(m_BackButton?.Button, () => OnLeaveClick(m_BackButton));
        for (var i = 0; i < m_Chests.Length; i++)
        {
            m_Chests[i]?.RegisterButton(this, i);
        }

        if (m_FreeKeysText is not null)
        {
            m_FreeKeysText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}", m_UnlockCount);
        }
    }

    protected override void OnDisable()
    {
        clicks.UnhookAll();
        foreach (var chest in m_Chests)
        {
            chest?.UnregisterButton();
        }
    }

    public void AppearPanel()
    {
        m_Appearing?.Restart();
        m_State = PanelState.Start;
        m_StartPage?.SceneObject.SetActive(true);
        m_ChestsPage?.SceneObject.SetActive(false);
        // Fetched anew for each showing. With no pattern manager it is null, no chest can open and
        // UpdateStatus goes straight to Finish.
        m_RewardPattern = m_PatternManager?.GetPattern();
        Play(m_AppearingSound);
    }

    /// <summary>Opens chest <paramref name="chestIndex"/> with a key, when it can be opened; any other press just clicks.</summary>
    public void ClickChest(int chestIndex)
    {
        var chest = chestIndex >= 0 && chestIndex < m_Chests.Length ? m_Chests[chestIndex] : null;
        // MoveNext must stay last: it moves on to the next reward, and a failed check before it
        // ends the chain, so a refused press uses none up.
        if (m_State != PanelState.ChooseChest || chest is null || chest.IsUnlocked || Keys <= 0
            || m_UnlockedChests >= m_Chests.Length || m_RewardPattern is null || !m_RewardPattern.MoveNext())
        {
            Play(m_ButtonSound);
            return;
        }

        Play(m_UnlockSound);
        global::ChestManaging.ChestKeys.Add(m_KeyCount, -1);
        m_UnlockedChests++;
        chest.IsUnlocked = true;
        var reward = m_RewardPattern.Current;
        reward.GiveReward();
        chest.UnlockChest(reward);
        if (reward.m_RewardType == RewardType.Coin)
        {
            // Read after the reward is given, so the earlier balance is worked back: 120 now with
            // a reward of 50 passes 70 and 120.
            var balance = CoinBalance.GetOrCreate();
            UiManager.instance?.UpdateCoinUI(balance - reward.m_Value, balance);
        }

        UpdateStatus();
    }

    private void OnStartClick()
    {
        AfterPress(m_StartButton, () =>
        {
            m_StartPage?.SceneObject.SetActive(false);
            m_ChestsPage?.SceneObject.SetActive(true);
            UpdateStatus();
        });
    }

    private void OnVideoClick()
    {
        if (m_State != PanelState.WatchVideo)
        {
            return;
        }

        // The keys are added in the GiveKeys callback, not by the press; without a video manager
        // nothing more happens.
        AfterPress(m_WatchVideoButton, () => RewardVideoManager.Instance?.ShowRewardAd(GiveKeys), m_WatchVideoSound);
    }

    private void GiveKeys()
    {
        global::ChestManaging.ChestKeys.Add(m_KeyCount, m_UnlockCount);
        Play(m_GiveRewardSound);
        UpdateStatus();
    }

    private void OnLeaveClick(ButtonAnimation? button)
    {
        if (m_State == PanelState.Start)
        {
            return;
        }

        // Finish is set at the press, not after the animation, so chest presses during the wait
        // are refused and a pending no-thanks timer shows nothing.
        AfterPress(button, () =>
        {
            Play(m_AppearingSound);
            if (m_Disappearing is not null && m_Disappearing.HasTween)
            {
                // Attached before the restart so the callback is in place when hiding ends.
                // Without a tween the event is raised at once, since the displayer keeps waiting
                // until it comes.
                m_Disappearing.Tween.OnComplete(Disappeared);
                m_Disappearing.Restart();
            }
            else
            {
                Disappeared();
            }
        }, before: () => m_State = PanelState.Finish);
    }

    private void Disappeared() => OnDisappear?.Invoke();

    // A press waits for its button's own animation; one during that animation is ignored.
    private void AfterPress(ButtonAnimation? button, Action then, AudioClip? sound = null, Action? before = null)
    {
        var animation = button?.Animation;
        if (animation is not null && animation.IsPlaying)
        {
            return;
        }

        Play(sound ?? m_ButtonSound);
        before?.Invoke();
        // No tween means no completion to wait for, so the action runs at once.
        if (animation is null || !animation.HasTween)
        {
            then();
            return;
        }

        // Only attaches the action; the tween is not started here.
        animation.Tween.OnComplete(then);
    }

    private void UpdateStatus()
    {
        // Comes before the key check, so opening the last chest with the last key finishes the
        // round instead of offering a video. With 9 chests and a pattern of 6, it finishes at 6.
        if (m_UnlockedChests >= OpenableChests)
        {
            m_State = PanelState.Finish;
            Show(back: true);
        }
        else if (Keys <= 0)
        {
            m_State = PanelState.WatchVideo;
            Show(video: true);
            // Keeps a second timer from starting when the status is updated again without keys
            // while one runs or the button already shows.
            if (m_WaitingForNoThanksDisplay is null && m_NoThanksButton is { } refuse && !refuse.SceneObject.ActiveSelf)
            {
                m_WaitingForNoThanksDisplay = StartRoutine(ShowNoThanksLater());
            }

            return;
        }
        else
        {
            m_State = PanelState.ChooseChest;
            Show(prompt: true);
        }

        // Leaving the video offer takes its way out with it, so a later offer waits anew.
        StopRoutine(m_WaitingForNoThanksDisplay);
        m_WaitingForNoThanksDisplay = null;
        m_NoThanksButton?.SceneObject.SetActive(false);
    }

    private IEnumerator ShowNoThanksLater()
    {
        yield return new WaitForSeconds(m_NoThanksButtonDelay);
        // Cleared first so that a later offer can start its own wait. The state is checked again
        // because the player may have left meanwhile.
        m_WaitingForNoThanksDisplay = null;
        if (m_State == PanelState.WatchVideo)
        {
            m_NoThanksButton?.SceneObject.SetActive(true);
        }
    }

    private void Show(bool prompt = false, bool video = false, bool back = false)
    {
        m_ChooseChest?.SceneObject.SetActive(prompt);
        m_WatchVideoButton?.SceneObject.SetActive(video);
        m_BackButton?.SceneObject.SetActive(back);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            m_SoundPlayer?.PlaySound(clip, m_SoundsOutput);
        }
    }
}
