using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Services.Ads;

/// <summary>
/// Stand-in for an ad mediation network: interstitials, rewarded videos and a banner, with the
/// network's notifications. Loading takes a moment and can fail; a shown ad is up for its length
/// of real time (a full-screen card in the window) and a rewarded video grants its reward only when
/// it runs to the end. Nothing leaves the machine.
/// </summary>
public sealed class AdMediation
{
    private readonly Engine engine;
    private readonly Dictionary<string, UnitState> units = new(StringComparer.Ordinal);
    private readonly List<(double At, Action Action)> scheduled = new();
    private readonly List<(double At, Action Action)> dueNow = new();
    private string sdkKey = "";

    private AdMediation(Engine engine)
    {
        this.engine = engine;
        engine.ServicesPhase += Tick;
    }

    /// <summary>The ad network of the engine, made on first use.</summary>
    public static AdMediation For(Engine engine) => engine.Service(static e => new AdMediation(e));

    /// <summary>The ad network of the current engine.</summary>
    public static AdMediation Current => For(Engine.Current);

    public AdSimulation Simulation { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public ShownAd? Showing { get; private set; }

    public bool BannerCreated { get; private set; }

    public bool BannerVisible { get; private set; }

    public Color BannerBackground { get; private set; }

    public string BannerUnitId { get; private set; } = "";

    public event Action? SdkInitialized;

    /// <summary>Notifications about interstitials.</summary>
    public AdKindEvents Interstitials { get; } = new();

    /// <summary>Notifications about rewarded videos; the reward itself is <see cref="RewardReceived"/>.</summary>
    public AdKindEvents RewardedVideos { get; } = new();

    public event Action<string>? RewardReceived;

    public AdKindEvents Events(AdKind kind) => kind == AdKind.Interstitial ? Interstitials : RewardedVideos;

    public void SetSdkKey(string key) => sdkKey = key ?? "";

    /// <summary>Starts the network; it reports initialized after the load delay.</summary>
    public void Initialize()
    {
        if (sdkKey.Length == 0)
        {
            Log.Warning("The ad network was started without an SDK key.");
        }

        After(Simulation.LoadSeconds, () =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void LoadInterstitial(string unitId) => Load(unitId, AdKind.Interstitial);

    public void LoadRewarded(string unitId) => Load(unitId, AdKind.Rewarded);

    public bool IsInterstitialReady(string unitId) => Unit(unitId).Ready && Showing is null;

    public bool IsRewardedReady(string unitId) => Unit(unitId).Ready && Showing is null;

    public void ShowInterstitial(string unitId) => Show(unitId, AdKind.Interstitial);

    public void ShowRewarded(string unitId) => Show(unitId, AdKind.Rewarded);

    public void CreateBanner(string unitId, Color background)
    {
        BannerUnitId = unitId;
        BannerBackground = background;
        BannerCreated = true;
    }

    public void SetBannerBackground(Color background) => BannerBackground = background;

    public void ShowBanner()
    {
        if (BannerCreated)
        {
            BannerVisible = true;
        }
    }

    public void HideBanner() => BannerVisible = false;

    /// <summary>Closes the ad on screen now; a rewarded video closed before its end grants nothing.</summary>
    public void Close()
    {
        if (Showing is not { } ad)
        {
            return;
        }

        var finished = RealTime >= ad.EndsAt;
        Showing = null;
        engine.Input.PointerBlocked = false;
        if (ad.Kind == AdKind.Rewarded && finished)
        {
            RewardReceived?.Invoke(ad.UnitId);
        }

        Events(ad.Kind).RaiseHidden(ad.UnitId);
    }

    /// <summary>The player taps the ad on screen.</summary>
    public void ClickAd()
    {
        if (Showing is { Kind: AdKind.Rewarded } ad)
        {
            RewardedVideos.RaiseClicked(ad.UnitId);
        }
    }

    /// <summary>Number of loads asked for, per unit (tests read the back-off from it).</summary>
    public int LoadRequests(string unitId) => Unit(unitId).LoadRequests;

    private double RealTime => engine.Time.RealTimeExact;

    private UnitState Unit(string unitId)
    {
        if (!units.TryGetValue(unitId, out var u))
        {
            units[unitId] = u = new UnitState();
        }

        return u;
    }

    private void Load(string unitId, AdKind kind)
    {
        var u = Unit(unitId);
        u.LoadRequests++;
        if (u.Loading || u.Ready)
        {
            return;
        }

        u.Loading = true;
        var fail = Simulation.TakeLoadFailure(unitId);

        After(Simulation.LoadSeconds, () =>
        {
            u.Loading = false;
            if (fail)
            {
                Events(kind).RaiseLoadFailed(unitId, "No fill");
                return;
            }

            u.Ready = true;
            Events(kind).RaiseLoaded(unitId);
        });
    }

    private void Show(string unitId, AdKind kind)
    {
        var u = Unit(unitId);
        if (!u.Ready || Showing is not null)
        {
            Fail(unitId, kind, "Ad not ready");
            return;
        }

        u.Ready = false;
        if (Simulation.FailNextDisplays > 0)
        {
            Simulation.FailNextDisplays--;
            Fail(unitId, kind, "Display failed");
            return;
        }

        var length = kind == AdKind.Interstitial ? Simulation.InterstitialSeconds : Simulation.RewardedSeconds;
        var ad = new ShownAd(unitId, kind, RealTime, RealTime + length);
        Showing = ad;

        // The ad covers the screen: taps go to its close button, not to the game underneath.
        engine.Input.PointerBlocked = true;
        Events(kind).RaiseDisplayed(unitId);

        if (Simulation.AutoClose)
        {
            After(length, () =>
            {
                if (ReferenceEquals(Showing, ad))
                {
                    Close();
                }
            });
        }
    }

    private void Fail(string unitId, AdKind kind, string why) => Events(kind).RaiseDisplayFailed(unitId, why);

    private void After(float seconds, Action action) => scheduled.Add((RealTime + Math.Max(0, seconds), action));

    private void Tick()
    {
        if (scheduled.Count == 0)
        {
            return;
        }

        // No lambdas here: a captured variable would allocate on every call, due or not.
        var now = RealTime + 1e-9;
        dueNow.Clear();
        var kept = 0;
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].At <= now)
            {
                dueNow.Add(scheduled[i]);
            }
            else
            {
                scheduled[kept++] = scheduled[i];
            }
        }

        if (dueNow.Count == 0)
        {
            return;
        }

        scheduled.RemoveRange(kept, scheduled.Count - kept);
        foreach (var (_, action) in dueNow)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private sealed class UnitState
    {
        public bool Loading;
        public bool Ready;
        public int LoadRequests;
    }
}
