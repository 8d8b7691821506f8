using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>Starts the ad network with the build's SDK key when the first scene is created; in a window its ads are drawn on screen.</summary>
public sealed class AdSdkInitializer : Behaviour
{
    protected override void OnCreate()
    {
        var ads = AdMediation.Current;
        AdOverlay.Register(Engine.Current);
        ads.SdkInitialized += OnSdkInitialized;
        ads.SetSdkKey(AdSettings.Load().sdkKey);
        ads.Initialize();
    }

    private static void OnSdkInitialized()
    {
    }
}
