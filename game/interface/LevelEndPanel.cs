using System.Globalization;
using Data;
using EzScene;
using Rewarding;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;

/// <summary>
/// The panel after a won level: the title, the bar towards the next gun and, when it fills, the offer
/// of that gun for a video; otherwise the coin buttons. The progress comes from the level number alone.
/// </summary>
public sealed class LevelEndPanel : Behaviour
{
    public const string TitleFormat = "LEVEL {0} COMPLETED!";
    public const int ProgressMax = 100;

    public EzSceneData? m_OrderedLevels;
    public GunRewardList? m_GunRewardList;
    public GunList? m_GunList;
    public IconList? m_GunIcons;
    public int m_EachLevelProgress = 25;
    public TextLabel? m_Title;
    public Slider? m_ProgressBar;
    public TextLabel? m_ProgressPercent;
    public List<Image> m_RewardIcons = new();
    public Image? m_RewardMainIcon;
    public RectTransform? m_CoinButtonsPanel;
    public RectTransform? m_ClaimPanel;
    public ButtonAnimation? m_ClaimButton;
    public ButtonAnimation? m_NoButton;
    public float m_NoButtonShowDelay = 3f;
    public float m_ProgressFillDuration = 1f;
    public Ease m_ProgressFillEase = Ease.OutQuad;
    public float m_ClaimAppearDuration = 0.5f;
    public Ease m_ClaimAppearEase = Ease.OutBack;
    public GunRewarder? m_GunRewarder;
    public ParticleSystem? m_RewardClarifyingEffect;
    public GlobalSoundPlayer? m_SoundPlayer;
    public AudioMixerGroup? m_SoundsOutput;
    public AudioClip? m_AppearingSound;
    public AudioClip? m_RewardClarifyingSound;

    private readonly ClickHooks clicks = new();
    private Action? onClaimClick;
    private Action? onNoClick;
    private Action<float>? showProgress;
    private Action? progressFilled;

    /// <summary>Levels it takes to fill the bar once.</summary>
    public int LevelCountToFill => (int)Math.Ceiling((double)ProgressMax / Math.Max(1, m_EachLevelProgress));

    /// <summary>The 1-based number of the level being played.</summary>
    public int CurrentLevel => Levels.GetLevelNiceIndex(Engine.Current.Scenes.ActiveScene);

    /// <summary>The gun this level's bar leads to.</summary>
    public GunData CurrentReward => RewardFor(CurrentLevel);

    private EzSceneData Levels => m_OrderedLevels ?? EzSceneLoader.EzScenes;

    /// <summary>
    /// The gun the bar of level <paramref name="level"/> leads to: every few levels the next entry of the
    /// reward list. The last entry is never reached; later levels keep the one before it.
    /// </summary>
    public GunData RewardFor(int level)
    {
        var guns = m_GunRewardList?.Guns ?? Array.Empty<GunData>();
        var index = Math.Clamp((int)Math.Ceiling((double)level / LevelCountToFill), 0, guns.Length - 1) - 1;
        return guns[index];
    }

    /// <summary>Where the bar of level <paramref name="level"/> starts and ends, in percent.</summary>
    public (int From, int To) ProgressFor(int level)
    {
        var a = (level - 1) % LevelCountToFill;
        var from = a * m_EachLevelProgress;
        return (from, Math.Min(from + m_EachLevelProgress, ProgressMax));
    }

    protected override void OnEnable()
    {
        clicks.Hook(m_ClaimButton?.Button, onClaimClick ??= () => PressAnimation.AfterPress(m_ClaimButton, Claim));
        clicks.Hook(m_NoButton?.Button, onNoClick ??= () => PressAnimation.AfterPress(m_NoButton, Refuse));
    }

    protected override void OnDisable() => clicks.UnhookAll();

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        // The bar fills once the panel has popped in.
        Transform.TweenScale(1f, 0.1f).SetEase(Ease.InOutElastic).SetUpdate(true).OnComplete(FillProgress);
        m_SoundPlayer?.PlaySound(m_AppearingSound, m_SoundsOutput);
        if (m_Title is not null)
        {
            m_Title.Text = string.Format(CultureInfo.InvariantCulture, TitleFormat, CurrentLevel);
        }

        var reward = CurrentReward;
        if (m_GunList is not null && m_GunIcons is not null)
        {
            var gunIndex = m_GunList.GetItemIndex(reward);
            if (gunIndex >= 0 && gunIndex < m_GunIcons.Count && m_GunIcons.GetIcon(gunIndex).Icon is { } sprite)
            {
                foreach (var image in m_RewardIcons)
                {
                    if (image is null)
                    {
                        continue;
                    }

                    image.Sprite = sprite;
                    image.SetNativeSize();
                }
            }
        }

        m_ClaimPanel?.SceneObject.SetActive(false);
    }

    public void FillProgress()
    {
        var (from, to) = ProgressFor(CurrentLevel);
        showProgress ??= ShowProgress;
        progressFilled ??= ProgressFilled;
        ShowProgress(from);
        Tween.Float(from, to, m_ProgressFillDuration, showProgress)
            .SetEase(m_ProgressFillEase)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(progressFilled);
    }

    private void ShowProgress(float value)
    {
        if (m_ProgressBar is not null)
        {
            m_ProgressBar.Value = value / ProgressMax;
        }

        if (m_ProgressPercent is not null)
        {
            m_ProgressPercent.Text = ((int)value).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void ProgressFilled()
    {
        if (ProgressFor(CurrentLevel).To < ProgressMax)
        {
            m_CoinButtonsPanel?.SceneObject.SetActive(true);
            return;
        }

        if (m_RewardMainIcon is not null)
        {
            m_RewardMainIcon.Color = Color.White;
        }

        if (m_RewardClarifyingEffect is not null)
        {
            m_RewardClarifyingEffect.SceneObject.SetActive(true);
            m_RewardClarifyingEffect.Play(true);
        }

        m_SoundPlayer?.PlaySound(m_RewardClarifyingSound, m_SoundsOutput);
        m_ClaimPanel?.SceneObject.SetActive(true);
        if (m_ClaimButton is not null)
        {
            m_ClaimButton.SceneObject.SetActive(true);
            m_ClaimButton.Transform.TweenScale(1f, m_ClaimAppearDuration).SetEase(m_ClaimAppearEase).SetUpdate(true);
        }

        if (m_NoButton is not null)
        {
            var no = m_NoButton.SceneObject;
            no.SetActive(false);
            Tween.DelayedCall(m_NoButtonShowDelay, () => no.SetActive(true), ignoreTimeScale: true).SetTarget(no);
        }
    }

    private void Claim()
    {
        RewardVideoManager.Instance?.ShowRewardAd(GiveGun);
    }

    private void GiveGun()
    {
        var reward = CurrentReward;
        if (m_GunList is not null)
        {
            var index = m_GunList.GetItemIndex(reward);
            m_GunList.AddItem(index);
            m_GunList.SetCurrentItemIndex(index);
            m_GunList.Save();
        }

        if (m_GunRewarder is not null)
        {
            // The reward screen shows its model through a clear middle, which this panel would cover.
            SceneObject.SetActive(false);
            m_GunRewarder.ShowRewardScreen(reward);
        }
    }

    private void Refuse()
    {
        m_ClaimPanel?.SceneObject.SetActive(false);
        m_CoinButtonsPanel?.SceneObject.SetActive(true);
    }
}
