using EzScene;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Loads and shows rewarded videos; the reward runs only when a video grants it.</summary>
public sealed class RewardVideoManager : AdUnitManager<RewardVideoManager>
{
    [NotStored]
    public Dictionary<string, object> rvParametersSuccess = new() { ["watched"] = "rewardvideo" };

    [NotStored]
    public Dictionary<string, object> rvParametersFailed = new() { ["failed"] = "rewardvideo" };

    [NotStored]
    public Action? onRewardEvent;

    private bool m_IsVideoShown;

    /// <summary>A rewarded video granted its reward since the last level scene was loaded.</summary>
    public bool IsVidoeShown => m_IsVideoShown;

    public RewardVideoManager()
        : base(AdKind.Rewarded, "RewardVideo")
    {
    }

    public string adUnitId => UnitId;

    protected override IReadOnlyDictionary<string, object> FailedParameters => rvParametersFailed;

    protected override void OnEnable() => Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;

    /// <summary>Shows a video if one is ready; <paramref name="onReward"/> runs only when it grants its reward.</summary>
    public void ShowRewardAd(Action onReward)
    {
        var ads = AdMediation.Current;
        if (!ads.IsRewardedReady(adUnitId))
        {
            return;
        }

        onRewardEvent = onReward;
        ads.ShowRewarded(adUnitId);
    }

    protected override void Listen(AdMediation ads, bool on)
    {
        base.Listen(ads, on);
        if (on)
        {
            ads.RewardReceived += OnRewardReceived;
        }
        else
        {
            ads.RewardReceived -= OnRewardReceived;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (EzSceneLoader.IsAlive && EzSceneLoader.EzScenes.IsLevelScene(scene))
        {
            m_IsVideoShown = false;
        }
    }

    private void OnRewardReceived(string unit)
    {
        if (unit != adUnitId)
        {
            return;
        }

        m_IsVideoShown = true;
        var reward = onRewardEvent;
        onRewardEvent = null;
        reward?.Invoke();
        AdEvents.Report(EventName, rvParametersSuccess);
    }
}
