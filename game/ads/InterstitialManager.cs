using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Loads and shows interstitials; one for the whole run, later copies destroy themselves.</summary>
public sealed class InterstitialManager : Behaviour
{
    public static InterstitialManager? Instance;

    public int retryAttempt;

    [NotStored]
    public Dictionary<string, object> intsParametersSuccess = new();

    [NotStored]
    public Dictionary<string, object> intsParametersFailed = new();

    private AdSettings? settings;

    public string AdUnitId => (settings ??= AdSettings.Load()).interstitialAdUnitId;

    protected override void OnCreate()
    {
        intsParametersSuccess = new Dictionary<string, object> { ["success"] = "interstital" };
        intsParametersFailed = new Dictionary<string, object> { ["failed"] = "interstital" };
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void Start()
    {
        var ads = AdMediation.Current;
        ads.InterstitialLoaded += OnLoaded;
        ads.InterstitialLoadFailed += OnLoadFailed;
        ads.InterstitialDisplayFailed += OnDisplayFailed;
        ads.InterstitialHidden += OnHidden;
        LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        var ads = Engine.CurrentOrNull?.GetService<AdMediation>();
        if (ads is not null)
        {
            ads.InterstitialLoaded -= OnLoaded;
            ads.InterstitialLoadFailed -= OnLoadFailed;
            ads.InterstitialDisplayFailed -= OnDisplayFailed;
            ads.InterstitialHidden -= OnHidden;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Shows an interstitial when one is ready and no rewarded video was watched in this level.</summary>
    public static bool ShowInterstitialAd()
    {
        if (RewardVideoManager.Instance.Alive() && RewardVideoManager.Instance.IsVidoeShown)
        {
            return false;
        }

        if (!Instance.Alive())
        {
            return false;
        }

        var ads = AdMediation.Current;
        if (!ads.IsInterstitialReady(Instance.AdUnitId))
        {
            return false;
        }

        ads.ShowInterstitial(Instance.AdUnitId);
        return true;
    }

    private void LoadInterstitial() => AdMediation.Current.LoadInterstitial(AdUnitId);

    private void OnLoaded(string unit)
    {
        if (unit != AdUnitId)
        {
            return;
        }

        AdEvents.Report("Interstitial", intsParametersSuccess);
        retryAttempt = 0;
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (unit != AdUnitId)
        {
            return;
        }

        retryAttempt++;
        StartRoutine(LoadAfter(AdBackoff.Delay(retryAttempt)));
    }

    private void OnDisplayFailed(string unit, string error)
    {
        if (unit != AdUnitId)
        {
            return;
        }

        AdEvents.Report("Interstitial", intsParametersFailed);
        LoadInterstitial();
    }

    private void OnHidden(string unit)
    {
        if (unit == AdUnitId)
        {
            LoadInterstitial();
        }
    }

    // Real seconds: levels open paused, and ads must keep loading then.
    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        LoadInterstitial();
    }
}
