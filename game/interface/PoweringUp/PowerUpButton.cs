using System.Collections;
using System.Globalization;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;

namespace UI.PoweringUp;

/// <summary>
/// Raises one gun upgrade level a step: for coins when the balance covers the price, for a video when it
/// does not, and not at all at the top level. The price grows by a fixed amount a level.
/// </summary>
public sealed class PowerUpButton : Behaviour
{
    public enum UpgradeState
    {
        Cost = 0,
        Free = 1,
        MaxLevel = 2,
    }

    [Stored] private PlayerLevel? m_PlayerLevel;
    [Stored] private int m_InitialUpgradeCost = 150;
    [Stored] private int m_UpgradeCostIncrease = 50;
    [Stored] private PlayerLevel.PowerType m_Power;
    [Stored] private ButtonAnimation? m_Button;
    [Stored] private RectTransform? m_CostPanel;
    [Stored] private RectTransform? m_FreePanel;
    [Stored] private RectTransform? m_MaxLevelPanel;
    [Stored] private TextLabel? m_LevelText;
    [Stored] private TextLabel? m_CostText;
    [Stored] private ParticleSystem? m_UpgradeEffect;
    [Stored] private float m_UpgradeEffectLifeTime = 2f;
    [Stored] private float m_DeactivateDelay = 1f;
    [Stored] private float m_ShowUpgradeDelay = 0.2f;
    [Stored] private GlobalSoundPlayer? m_SoundPlayer;
    public AudioClip?[] upgradeSounds = Array.Empty<AudioClip?>();

    private Routine? m_ShowingEffect;
    private readonly ClickHooks clicks = new();
    private UiManager? m_CoinSource;

    public event Action<PowerUpButton>? OnPowerUp;

    public PlayerLevel? PlayerLevel
    {
        get => m_PlayerLevel;
        set => m_PlayerLevel = value;
    }

    public PlayerLevel.PowerType Power
    {
        get => m_Power;
        set => m_Power = value;
    }

    public ButtonAnimation? Button
    {
        get => m_Button;
        set => m_Button = value;
    }

    public RectTransform? CostPanel
    {
        get => m_CostPanel;
        set => m_CostPanel = value;
    }

    public RectTransform? FreePanel
    {
        get => m_FreePanel;
        set => m_FreePanel = value;
    }

    public RectTransform? MaxLevelPanel
    {
        get => m_MaxLevelPanel;
        set => m_MaxLevelPanel = value;
    }

    public TextLabel? LevelText
    {
        get => m_LevelText;
        set => m_LevelText = value;
    }

    public TextLabel? CostText
    {
        get => m_CostText;
        set => m_CostText = value;
    }

    public ParticleSystem? UpgradeEffect
    {
        get => m_UpgradeEffect;
        set => m_UpgradeEffect = value;
    }

    private int Level => m_PlayerLevel.Alive() ? m_PlayerLevel.GetLevel(m_Power) : 1;

    /// <summary>The price of the next step: the first price plus the rise for each level above the first.</summary>
    public int Price => Cost(Level, m_InitialUpgradeCost, m_UpgradeCostIncrease);

    public static int Cost(int level, int initial, int increase) => initial + increase * (Math.Max(1, level) - 1);

    public UpgradeState State
    {
        get
        {
            if (!m_PlayerLevel.Alive() || m_PlayerLevel.IsMaxLevel(m_Power))
            {
                return UpgradeState.MaxLevel;
            }

            return CoinBalance.GetOrCreate() < Price ? UpgradeState.Free : UpgradeState.Cost;
        }
    }

    protected override void OnEnable() => clicks.Hook(m_Button?.Button, OnClicked);

    protected override void OnDisable() => clicks.UnhookAll();

    protected override void Start()
    {
        m_CoinSource = UiManager.instance;
        if (m_CoinSource.Alive())
        {
            m_CoinSource.OnCollectCoin += OnCoinsCollected;
        }

        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (m_CoinSource.Alive())
        {
            m_CoinSource.OnCollectCoin -= OnCoinsCollected;
        }
    }

    private void OnCoinsCollected(int start, int end) => UpdateUI();

    /// <summary>Shows the face of the current state, the level, and (when it can be bought) the price.</summary>
    public void UpdateUI()
    {
        var state = State;
        m_CostPanel?.SceneObject.SetActive(state == UpgradeState.Cost);
        m_FreePanel?.SceneObject.SetActive(state == UpgradeState.Free);
        m_MaxLevelPanel?.SceneObject.SetActive(state == UpgradeState.MaxLevel);
        if (m_LevelText.Alive())
        {
            m_LevelText.Text = string.Format(CultureInfo.InvariantCulture, "LVL.{0}", Level);
        }

        if (state == UpgradeState.Cost && m_CostText.Alive())
        {
            m_CostText.Text = Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnClicked()
    {
        var animation = m_Button?.Animation;
        if (animation is { IsPlaying: true })
        {
            return;
        }

        switch (State)
        {
            case UpgradeState.Cost:
                if (!CoinBalance.TrySpend(Price))
                {
                    return;
                }

                if (UiManager.instance.Alive())
                {
                    UiManager.instance.UpdateCoinUI(CoinBalance.Get());
                }

                Upgrade();
                break;
            case UpgradeState.Free:
                AfterClickAnimation(AskForVideo);
                break;
        }
    }

    /// <summary>Runs <paramref name="then"/> once the click animation has played (at once without one).</summary>
    private void AfterClickAnimation(Action then)
    {
        StartRoutine(WaitForAnimation(then));
    }

    private IEnumerator WaitForAnimation(Action then)
    {
        // The click animation starts on the frame after the click.
        yield return null;
        yield return null;
        while (m_Button?.Animation is { IsPlaying: true })
        {
            yield return null;
        }

        then();
    }

    private void AskForVideo() => RewardVideoManager.Instance?.ShowRewardAd(OnVideoRewarded);

    /// <summary>A step earned by video; the button then takes no more clicks while its scene lives.</summary>
    internal void OnVideoRewarded()
    {
        Upgrade();
        Tween.DelayedCall(m_DeactivateDelay, () =>
        {
            if (m_Button?.Button is { } button && button.Alive())
            {
                button.Interactable = false;
            }
        }).SetUpdate(true).SetTarget(this);
    }

    private void Upgrade()
    {
        if (!m_PlayerLevel.Alive())
        {
            return;
        }

        m_PlayerLevel.IncreaseLevel(m_Power);
        m_PlayerLevel.Save();
        Tween.DelayedCall(m_ShowUpgradeDelay, ShowUpgrade).SetUpdate(true).SetTarget(this);
        OnPowerUp?.Invoke(this);
    }

    private void ShowUpgrade()
    {
        ShowEffect();
        if (upgradeSounds.Length > 0 && m_SoundPlayer.Alive())
        {
            m_SoundPlayer.PlaySound(upgradeSounds[Rng.Range(0, upgradeSounds.Length)], null);
        }

        UpdateUI();
    }

    private void ShowEffect()
    {
        if (!m_UpgradeEffect.Alive())
        {
            return;
        }

        m_UpgradeEffect.SceneObject.SetActive(true);
        m_UpgradeEffect.Play(true);
        StopRoutine(m_ShowingEffect);
        m_ShowingEffect = StartRoutine(HideEffectLater());
    }

    private IEnumerator HideEffectLater()
    {
        // An effect on real time plays on the paused start screen, where game time stands still: its
        // life is counted on real time too, or it would never be put away.
        if (m_UpgradeEffect!.useUnscaledTime)
        {
            yield return new WaitForRealSeconds(m_UpgradeEffectLifeTime);
        }
        else
        {
            yield return new WaitForSeconds(m_UpgradeEffectLifeTime);
        }

        if (m_UpgradeEffect.Alive())
        {
            m_UpgradeEffect.SceneObject.SetActive(false);
        }
    }
}
