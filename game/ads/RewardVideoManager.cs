using System.Collections;
using EzScene;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Loads and shows rewarded videos; the reward runs only when a video grants it.</summary>
public sealed class RewardVideoManager : Behaviour
{
    public static RewardVideoManager? Instance;

    public int retryAttempt;

    [NotStored]
    public Dictionary<string, object> rvParametersSuccess = new();

    [NotStored]
    public Dictionary<string, object> rvParametersFailed = new();

    [NotStored]
    public Action? onRewardEvent;

    private bool m_IsVideoShown;
    private AdSettings? settings;

    /// <summary>A rewarded video granted its reward since the last level scene was loaded.</summary>
    public bool IsVidoeShown => m_IsVideoShown;

    public string adUnitId => (settings ??= AdSettings.Load()).rewardedAdUnitId;

    protected override void OnCreate()
    {
        rvParametersSuccess = new Dictionary<string, object> { ["watched"] = "rewardvideo" };
        rvParametersFailed = new Dictionary<string, object> { ["failed"] = "rewardvideo" };
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void OnEnable() => Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        var ads = AdMediation.Current;
        ads.RewardedLoaded += OnLoaded;
        ads.RewardedLoadFailed += OnLoadFailed;
        ads.RewardedDisplayFailed += OnDisplayFailed;
        ads.RewardedHidden += OnHidden;
        ads.RewardReceived += OnRewardReceived;
        LoadRewardedAd();
    }

    protected override void OnDestroy()
    {
        var ads = Engine.CurrentOrNull?.GetService<AdMediation>();
        if (ads is not null)
        {
            ads.RewardedLoaded -= OnLoaded;
            ads.RewardedLoadFailed -= OnLoadFailed;
            ads.RewardedDisplayFailed -= OnDisplayFailed;
            ads.RewardedHidden -= OnHidden;
            ads.RewardReceived -= OnRewardReceived;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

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

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (EzSceneLoader.IsAlive && EzSceneLoader.EzScenes.IsLevelScene(scene))
        {
            m_IsVideoShown = false;
        }
    }

    private void LoadRewardedAd() => AdMediation.Current.LoadRewarded(adUnitId);

    private void OnLoaded(string unit)
    {
        if (unit == adUnitId)
        {
            retryAttempt = 0;
        }
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (unit != adUnitId)
        {
            return;
        }

        retryAttempt++;
        StartRoutine(LoadAfter(AdBackoff.Delay(retryAttempt)));
    }

    private void OnDisplayFailed(string unit, string error)
    {
        if (unit != adUnitId)
        {
            return;
        }

        AdEvents.Report("RewardVideo", rvParametersFailed);
        LoadRewardedAd();
    }

    private void OnHidden(string unit)
    {
        if (unit == adUnitId)
        {
            LoadRewardedAd();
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
        AdEvents.Report("RewardVideo", rvParametersSuccess);
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        LoadRewardedAd();
    }
}
