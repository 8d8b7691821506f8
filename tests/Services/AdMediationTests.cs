/*
 * Drives the simulated ads, the analytics log and the haptics recorder through a test engine. The
 * constructor hooks the ad callbacks and appends a short label for each to one shared list, so the
 * ad tests can check which callbacks fired and in what order. Ads move forward only as a test
 * steps the engine, so a load has to be followed by enough steps before a show can succeed.
 */
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Services.Analytics;
using Tetherfall.Platform.Services.Haptics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Services;

public class AdMediationTests : IDisposable
{
    private const string Unit = "0123456789abcdef";
    private readonly TestEngine t = new();
    private readonly AdMediation ads;
    /// <summary>
    /// Handlers append in call order. xUnit builds a new instance for each test case, so the list
    /// starts empty every time.
    /// </summary>
    private readonly List<string> events = new();

    public AdMediationTests()
    {
        ads = AdMediation.For(t.Engine);
        ads.Interstitials.Loaded += u => events.Add("loaded");
        ads.Interstitials.LoadFailed += (u, e) => events.Add("load failed");
        ads.Interstitials.DisplayFailed += (u, e) => events.Add("display failed");
        ads.Interstitials.Hidden += u => events.Add("hidden");
        ads.RewardedVideos.Loaded += u => events.Add("rv loaded");
        ads.RewardReceived += u => events.Add("reward");
        ads.RewardedVideos.Hidden += u => events.Add("rv hidden");
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void LoadingTakesAMomentAndShowingRunsForTheAdsLengthInRealTime()
    {
        // Scaled game time stands still at zero, so the load and the ad below can finish only by
        // counting real time.
        t.Engine.Time.TimeScale = 0;
        ads.LoadInterstitial(Unit);
        Assert.False(ads.IsInterstitialReady(Unit));
        t.StepSeconds(0.55f);
        Assert.True(ads.IsInterstitialReady(Unit));
        ads.ShowInterstitial(Unit);
        Assert.NotNull(ads.Showing);
        Assert.False(ads.IsInterstitialReady(Unit));
        // The ad is still up after 4.9 s and gone after 5.1 s, which brackets its length at about
        // 5 s.
        t.StepSeconds(4.9f);
        Assert.NotNull(ads.Showing);
        t.StepSeconds(0.2f);
        Assert.Null(ads.Showing);
        Assert.Equal(new[] { "loaded", "hidden" }, events);
    }

    [Fact]
    public void TheGameSeesNoTapsWhileAnAdIsUp()
    {
        ads.LoadInterstitial(Unit);
        t.StepSeconds(0.6f);
        ads.ShowInterstitial(Unit);
        t.Engine.Input.Press(new System.Numerics.Vector2(100, 100));
        t.Step();
        Assert.Equal(0, t.Engine.Input.TouchCount);
        Assert.False(t.Engine.Input.GetMouseButtonDown(0));
        t.StepSeconds(5.2f);
        Assert.Null(ads.Showing);
        // The finger was never lifted, so it reappears once the ad closes, but not as a new press
        // that the game would take for a tap.
        Assert.Equal(1, t.Engine.Input.TouchCount);
        Assert.NotEqual(Tetherfall.Platform.Input.TouchPhase.Began, t.Engine.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void FailedLoadsAndDisplaysAreReported()
    {
        ads.Simulation.FailNextLoads = 1;
        ads.LoadInterstitial(Unit);
        t.StepSeconds(0.6f);
        // The failed load left nothing to show, so this reports a display failure. The second load
        // succeeds because only one failure was asked for.
        ads.ShowInterstitial(Unit);
        ads.LoadInterstitial(Unit);
        t.StepSeconds(0.6f);
        ads.Simulation.FailNextDisplays = 1;
        ads.ShowInterstitial(Unit);
        // No step follows the last show, so a display failure has to be reported inside the call
        // itself.
        Assert.Equal(new[] { "load failed", "display failed", "loaded", "display failed" }, events);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void ARewardedVideoGrantsOnlyWhenItRunsToTheEnd()
    {
        // Without auto close the video stays up until Close, here 3 s in and well before its end,
        // so no reward is due.
        ads.Simulation.AutoClose = false;
        ads.LoadRewarded(Unit);
        t.StepSeconds(0.6f);
        ads.ShowRewarded(Unit);
        t.StepSeconds(3f);
        ads.Close();
        Assert.Equal(new[] { "rv loaded", "rv hidden" }, events);

        events.Clear();
        ads.Simulation.AutoClose = true;
        ads.LoadRewarded(Unit);
        t.StepSeconds(0.6f);
        ads.ShowRewarded(Unit);
        t.StepSeconds(15.1f);
        // The reward has to arrive before the hidden callback.
        Assert.Equal(new[] { "rv loaded", "reward", "rv hidden" }, events);
    }

    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEventAndHapticsAreRecorded()
    {
        var analytics = AnalyticsService.For(t.Engine);
        analytics.ReportEvent("level_start", new Dictionary<string, object> { ["level"] = 3 });
        analytics.ReportEvent("Interstitial", new Dictionary<string, object> { ["success"] = "interstital" });
        // The file is read while the service is still in use, so each line must be on disk when
        // ReportEvent returns.
        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("level_start", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(3, doc.RootElement.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.StartsWith(t.DataFolder, analytics.FilePath);

        var haptics = HapticsService.For(t.Engine);
        haptics.Haptic(HapticType.HeavyImpact);
        Assert.Equal(HapticType.HeavyImpact, Assert.Single(haptics.Played).Type);

        // A long session keeps only the latest requests.
        for (var i = 0; i < HapticsService.Kept * 3; i++)
        {
            haptics.Haptic(i % 2 == 0 ? HapticType.LightImpact : HapticType.Success);
        }

        Assert.Equal(HapticsService.Kept, haptics.Played.Count);
        // The last index is Kept * 3 - 1, which is odd, and so a Success, only while Kept is even.
        Assert.Equal(HapticType.Success, haptics.Played[^1].Type);
    }
}
