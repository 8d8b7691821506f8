using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>The banner at the bottom of the screen; its object survives scene loads.</summary>
public sealed class BannerManager : Behaviour
{
    public static string bannerAdUnitId => AdSettings.Load().bannerAdUnitId;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes(SceneObject);

    protected override void Start() => AdMediation.Current.CreateBanner(bannerAdUnitId, new Color(1, 1, 1, 0));

    public static void ShowBannerAd() => AdMediation.Current.ShowBanner();

    public static void HideBannerAd() => AdMediation.Current.HideBanner();
}
