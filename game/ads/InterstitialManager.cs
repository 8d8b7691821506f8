using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Loads and shows interstitials; one for the whole run, later copies destroy themselves.</summary>
public sealed class InterstitialManager : AdUnitManager<InterstitialManager>
{
    [NotStored]
    public Dictionary<string, object> intsParametersSuccess = new();

    [NotStored]
    public Dictionary<string, object> intsParametersFailed = new();

    public string AdUnitId => Settings.interstitialAdUnitId;

    protected override string UnitId => AdUnitId;

    protected override string EventName => "Interstitial";

    protected override AdKind Kind => AdKind.Interstitial;

    protected override IReadOnlyDictionary<string, object> FailedParameters => intsParametersFailed;

    protected override void OnCreate()
    {
        intsParametersSuccess = new Dictionary<string, object> { ["success"] = "interstital" };
        intsParametersFailed = new Dictionary<string, object> { ["failed"] = "interstital" };
        base.OnCreate();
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

    protected override void RequestLoad(AdMediation ads) => ads.LoadInterstitial(AdUnitId);

    protected override void Loaded() => AdEvents.Report(EventName, intsParametersSuccess);
}
