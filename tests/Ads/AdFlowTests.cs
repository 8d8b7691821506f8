/*
 * Drives the interstitial and rewarded managers against a simulated ad network, with the game
 * stepped frame by frame on the shipped content. A test usually sets failures or timing on
 * ads.Simulation, calls Boot to load the first scene, steps time, then compares the mediation
 * state, the managers' static instances and the analytics events sent. xUnit builds a new instance
 * of the class per test case, so engine, simulation and event list start fresh each time. The
 * settings test at the end uses a second engine on a temporary content folder instead.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Services.Analytics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Ads;

/// <summary>The ad managers on the real start-up scene and content.</summary>
public class AdFlowTests : IDisposable
{
    private readonly TestEngine t = new(RepoPaths.Content);
    private readonly AdMediation ads;

    public AdFlowTests()
    {
        // Resolved before any scene loads, so a test can set failures and load times ahead of the
        // managers' first requests.
        ads = AdMediation.For(t.Engine);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Anything that must affect the first ad loads has to be set on the simulation before this
    /// call. The three frames let the managers in the scene start.
    /// </summary>
    private void Boot()
    {
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.Step(3);
    }

    /// <summary>
    /// Joins an event's parameters as key=value with commas, so one parameter gives for example
    /// "failed=rewardvideo". Assert.Contains on this sequence compares whole entries, so an event
    /// with an extra parameter would not match.
    /// </summary>
    private IEnumerable<string> Reported(string name) => AnalyticsService.For(t.Engine).Sent
        .Where(e => e.Name == name)
        .Select(e => string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")));

    private static string UnitOf(AdKind kind)
    {
        var settings = AdSettings.Load();
        return kind == AdKind.Interstitial ? settings.interstitialAdUnitId : settings.rewardedAdUnitId;
    }

    private bool IsReady(AdKind kind, string unit)
        => kind == AdKind.Interstitial ? ads.IsInterstitialReady(unit) : ads.IsRewardedReady(unit);

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void FailedLoadsBackOffTwoFourEightSixteenThirtyTwoAndASuccessResets(AdKind kind)
    {
        // Five failures make the sixth request the first to succeed. With a load time of zero, the
        // gaps between requests measure the back-off alone.
        var unit = UnitOf(kind);
        ads.Simulation.FailNextLoadsOf(unit, 5);
        ads.Simulation.LoadSeconds = 0;
        Boot();
        // The first request falls within Boot and is entered as time 0. Boot's three frames are
        // about 0.05 s, which the rounding below removes.
        var requestTimes = new List<float> { 0 };
        var seen = ads.LoadRequests(unit);
        // The waits add up to 2 + 4 + 8 + 16 + 32 = 62 s, so 90 s of frames is enough. The limit
        // turns a manager that stops retrying into a failed assertion instead of an endless loop.
        for (var i = 0; i < 60 * 90 && requestTimes.Count < 6; i++)
        {
            t.Step();
            if (ads.LoadRequests(unit) != seen)
            {
                seen = ads.LoadRequests(unit);
                requestTimes.Add(t.Engine.Time.RealTime);
            }
        }

        // Pairs each request time with the next one, so six times give five waits. Rounding to
        // whole seconds hides the frame or so by which a request can lag.
        var waits = requestTimes.Zip(requestTimes.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal(new float[] { 2, 4, 8, 16, 32 }, waits);
        // The loop ends as the sixth request is made; these frames let its success reach the
        // manager, which then clears its retry counter.
        t.Step(2);
        var retries = kind == AdKind.Interstitial ? InterstitialManager.Instance!.retryAttempt : RewardVideoManager.Instance!.retryAttempt;
        Assert.Equal(0, retries);
        Assert.True(IsReady(kind, unit));
        if (kind == AdKind.Interstitial)
        {
            Assert.Contains("success=interstital", Reported("Interstitial"));
        }
        else
        {
            // A loaded video is not an event; only a watched one is.
            Assert.Empty(Reported("RewardVideo"));
        }
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "Interstitial", "failed=interstital")]
    [InlineData(AdKind.Rewarded, "RewardVideo", "failed=rewardvideo")]
    public void AShowThatFailsToDisplayIsReportedAndTheUnitLoadsAgain(AdKind kind, string eventName, string reported)
    {
        var unit = UnitOf(kind);
        Boot();
        t.StepSeconds(1f);
        Assert.True(IsReady(kind, unit));
        // Counted before the failed show, so the later check proves exactly one new request,
        // neither none nor a repeated one.
        var requests = ads.LoadRequests(unit);
        ads.Simulation.FailNextDisplays = 1;
        if (kind == AdKind.Interstitial)
        {
            Assert.True(InterstitialManager.ShowInterstitialAd());
        }
        else
        {
            RewardVideoManager.Instance!.ShowRewardAd(() => { });
        }

        t.StepSeconds(1f);
        Assert.Contains(reported, Reported(eventName));
        Assert.Equal(requests + 1, ads.LoadRequests(unit));
        Assert.True(IsReady(kind, unit));
    }

    [Fact]
    public void NoInterstitialAfterARewardedVideoInTheSameLevelUntilTheNextLevelLoads()
    {
        Boot();
        t.StepSeconds(1f);
        Assert.Equal("Level1", t.Engine.Scenes.ActiveScene.Name);
        var rewarded = 0;
        RewardVideoManager.Instance!.ShowRewardAd(() => rewarded++);
        // Runs past the end of the video, which closes by itself here, so the reward callback has
        // run exactly once by the next line.
        t.StepSeconds(ads.Simulation.RewardedSeconds + 0.5f);
        Assert.Equal(1, rewarded);
        Assert.True(RewardVideoManager.Instance.IsVidoeShown);
        Assert.Contains("watched=rewardvideo", Reported("RewardVideo"));

        t.StepSeconds(1f);
        // This refusal goes with the IsVidoeShown flag: once the next level has loaded and the
        // flag is false, the same call returns true.
        Assert.False(InterstitialManager.ShowInterstitialAd());

        EzScene.EzSceneLoader.LoadNextLevel();
        t.Step(2);
        Assert.False(RewardVideoManager.Instance.IsVidoeShown);
        Assert.True(InterstitialManager.ShowInterstitialAd());
    }

    [Fact]
    public void AVideoClosedEarlyRunsNoRewardAndSendsNoEvent()
    {
        // Keeps the video open until ads.Close is called, so the test decides when it ends. It is
        // closed after two seconds, before the reward is earned.
        ads.Simulation.AutoClose = false;
        Boot();
        t.StepSeconds(1f);
        var rewarded = 0;
        RewardVideoManager.Instance!.ShowRewardAd(() => rewarded++);
        t.StepSeconds(2f);
        ads.Close();
        t.Step();
        Assert.Equal(0, rewarded);
        Assert.Empty(Reported("RewardVideo"));
        Assert.False(RewardVideoManager.Instance.IsVidoeShown);

        // Without a ready video nothing happens at all.
        RewardVideoManager.Instance.ShowRewardAd(() => rewarded++);
        // Only one frame has run since the close, so no new video is ready and the second request
        // must leave nothing on screen.
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void ManagersSurviveSceneLoadsAndTheBannerIsCreatedTransparent()
    {
        Boot();
        // Held so that the check a second later compares object identity. A manager created anew
        // would also be non-null, and only Assert.Same tells the two apart.
        var inter = InterstitialManager.Instance;
        t.StepSeconds(1f);
        Assert.Same(inter, InterstitialManager.Instance);
        Assert.Same(t.Engine.Scenes.Persistent, inter!.SceneObject.Scene);
        Assert.True(ads.BannerCreated);
        // White with alpha 0: the banner exists, but its background must not show.
        Assert.Equal(new Color(1, 1, 1, 0), ads.BannerBackground);
        Assert.True(ads.IsInitialized);
    }

    [Theory]
    [InlineData("sdkKey", "short", ".sdkKey")]
    [InlineData("interstitialAdUnitId", "0123456789ABCDEF", ".interstitialAdUnitId")]
    [InlineData("analyticsKey", "lowercase0123456789x", ".analyticsKey")]
    public void SettingsOfTheWrongFormAreContentErrorsThatDoNotEchoTheKey(string field, string value, string path)
    {
        // Using declarations are disposed in reverse order, so the engine reading this folder goes
        // before the folder does.
        using var c = new TempContent();
        // Starting from the shipped record keeps the other fields valid, so the one changed field
        // must account for the single error expected below.
        var good = File.ReadAllText(Path.Combine(RepoPaths.Content, "resources", "AdSettings.record.json"));
        var doc = System.Text.Json.Nodes.JsonNode.Parse(good)!;
        doc[field] = value;
        c.Build().Write("resources/AdSettings.record.json", doc.ToJsonString());
        using var e = new TestEngine(c.Root);
        var error = Assert.Throws<ContentException>(() => e.Engine.Content.LoadRecord("resources/AdSettings.record.json"));
        var only = Assert.Single(error.Errors);
        Assert.Equal("$" + path, only.JsonPath);
        // The path already tells which field is wrong. The message must leave the value out,
        // because a key in an error text would end up in logs.
        Assert.DoesNotContain(value, only.Message);
    }
}
