using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Loads and shows interstitials; one for the whole run, later copies destroy themselves.</summary>
public sealed class InterstitialManager : AdUnitManager<InterstitialManager>
{
    [NotStored]
    public Dictionary<string, object> intsParametersSuccess = new() { ["success"] = "interstital" };

    [NotStored]
    public Dictionary<string, object> intsParametersFailed = new() { ["failed"] = "interstital" };

    public InterstitialManager()
        : base(AdKind.Interstitial, "Interstitial")
    {
    }

    public string AdUnitId => UnitId;

    protected override IReadOnlyDictionary<string, object> FailedParameters => intsParametersFailed;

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

    protected override void Loaded() => AdEvents.Report(EventName, intsParametersSuccess);
}
