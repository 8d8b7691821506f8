/*
 * Pays the reward for a won level once and then moves on to the next level. Enabling the
 * controller picks a multiplier from the stored count of plain claims. A plain claim raises that
 * count and pays the normal reward; a video claim resets it to 0 and pays the reward times the
 * multiplier, but only when the video manager calls back. Both routes share m_IsButtonPressed, and
 * whichever grants first shuts out the other.
 */
using System.Globalization;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Storage;
using Tetherfall.Platform.Tweens;
using Zandel.Framework;

namespace UI.LevelEnding;

/// <summary>
/// The coin buttons after a won level: a plain claim, or a bigger one for a video. The longer the
/// player goes without the video, the bigger the multiplier it offers. Only one claim is granted.
/// </summary>
public sealed class NextLevelButtonsController : Behaviour
{
    public const string NoVideoTimesKey = Utility.NextLevelNoVideoTimesKey;

    // Long enough for the coins to reach the counter before the fade starts.
    private const float NextLevelDelay = 3f;

    public int m_NormalCoinReward = 50;
    public int m_IncreaseCoeffientStep = 3;
    public int[] m_RewardCoefficents = { 3, 5, 7, 10 };

    /// <summary>
    /// Chosen once on enable, so the payout matches the label even though a claim changes the
    /// stored count.
    /// </summary>
    [NotStored]
    public int m_RewardCoefficient;

    public ButtonAnimation? m_NormalCoinButton;
    public ButtonAnimation? m_ExtraCoinButton;
    public TextLabel? m_NormalCoinText;
    public TextLabel? m_RewardCoefficentText;

    /// <summary>
    /// Set when coins are granted, not when a video is requested, so the plain claim stays open if
    /// no reward arrives. Nothing in this class clears it.
    /// </summary>
    [NotStored]
    public bool m_IsButtonPressed;

    private readonly ClickHooks clicks = new();
    private Action? requestVideo;
    private Action? grantVideoReward;

    private static int NoVideoTimes
    {
        get => StoredValue.CheckInt(NoVideoTimesKey, Utility.GetSaveStoreInt(NoVideoTimesKey, 0), 0, int.MaxValue);
        set => Preferences.SetInt(NoVideoTimesKey, value);
    }

    protected override void OnEnable()
    {
        requestVideo ??= RequestVideo;
        grantVideoReward ??= GrantVideoReward;
        clicks.Hook(m_NormalCoinButton?.Button, OnNormalClick);
        clicks.Hook(m_ExtraCoinButton?.Button, OnExtraClick);

        m_RewardCoefficient = ChooseCoefficient(NoVideoTimes);
        if (m_NormalCoinText is not null)
        {
            m_NormalCoinText.Text = "+" + m_NormalCoinReward.ToString(CultureInfo.InvariantCulture);
        }

        if (m_RewardCoefficentText is not null)
        {
            m_RewardCoefficentText.Text = "x" + m_RewardCoefficient.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDisable() => clicks.UnhookAll();

    /// <summary>The multiplier offered after <paramref name="noVideoTimes"/> plain claims in a row.</summary>
    public int ChooseCoefficient(int noVideoTimes)
    {
        // With an empty table the video pays the plain amount. The clamp below would otherwise get
        // an upper bound of -1 and throw.
        if (m_RewardCoefficents.Length == 0)
        {
            return 1;
        }

        // At least 1, so a step of 0 cannot cause a division by zero.
        var step = Math.Max(1, m_IncreaseCoeffientStep);
        // With a step of 3 and the table 3, 5, 7, 10, counts 0 to 2 give x3, 3 to 5 give x5, 6 to
        // 8 give x7, and 9 or more stay at x10.
        var index = Math.Clamp(noVideoTimes / step, 0, m_RewardCoefficents.Length - 1);
        return m_RewardCoefficents[index];
    }

    private void OnNormalClick()
    {
        if (m_IsButtonPressed)
        {
            return;
        }

        // Set before anything is paid, so a second press cannot pay again.
        m_IsButtonPressed = true;
        NoVideoTimes += 1;
        GiveCoins(m_NormalCoinReward);
        LoadNextLevelLater();
        InterstitialManager.ShowInterstitialAd();
    }

    private void OnExtraClick()
    {
        if (m_IsButtonPressed)
        {
            return;
        }

        var tween = m_ExtraCoinButton?.Animation is { } animation ? animation.Tween : default;
        if (!tween.IsActive)
        {
            RequestVideo();
        }
        else if (!tween.IsPlaying)
        {
            tween.OnComplete(requestVideo);
        }
    }

    private void RequestVideo()
    {
        // Checked again because this may run from the button's tween callback, after the plain
        // claim was taken.
        if (!m_IsButtonPressed)
        {
            RewardVideoManager.Instance?.ShowRewardAd(grantVideoReward!);
        }
    }

    private void GrantVideoReward()
    {
        // The reward arrives some time after the request. If the plain claim was taken meanwhile,
        // it pays nothing and leaves the count alone.
        if (m_IsButtonPressed)
        {
            return;
        }

        m_IsButtonPressed = true;
        NoVideoTimes = 0;
        // With the default reward of 50 and a multiplier of 3 this pays 150.
        GiveCoins(m_NormalCoinReward * m_RewardCoefficient);
        LoadNextLevelLater();
    }

    private static void GiveCoins(int amount)
    {
        var old = CoinBalance.Get();
        var now = CoinBalance.Add(amount);
        UiManager.instance?.UpdateCoinUI(old, now);
    }

    /// <summary>
    /// The delay ignores the time scale, so a slowed or paused game does not hold it up. The UI
    /// manager is looked up when the delay ends, and the callback captures nothing from this
    /// controller.
    /// </summary>
    private static void LoadNextLevelLater()
        => Tween.DelayedCall(NextLevelDelay, static () => UiManager.instance?.LoadNextLevel(), ignoreTimeScale: true);
}
