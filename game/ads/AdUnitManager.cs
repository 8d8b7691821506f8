using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;

/// <summary>
/// Keeps one ad unit loaded for the whole run; one manager of a kind lives across scenes and later
/// copies destroy themselves. The unit loads at start and again after each show or failed show; after a
/// failed load it waits 2, 4, 8... up to 64 seconds of real time before loading again.
/// </summary>
public abstract class AdUnitManager<TSelf> : Behaviour
    where TSelf : AdUnitManager<TSelf>
{
    public static TSelf? Instance;

    public int retryAttempt;

    private readonly AdKind kind;
    private AdSettings? settings;

    /// <param name="kind">The kind of ad this manager keeps loaded.</param>
    /// <param name="eventName">The analytics event of this kind of ad.</param>
    protected AdUnitManager(AdKind kind, string eventName)
    {
        this.kind = kind;
        EventName = eventName;
    }

    /// <summary>The unit this manager loads and shows, from the ad settings.</summary>
    protected string UnitId
    {
        get
        {
            settings ??= AdSettings.Load();
            return kind == AdKind.Interstitial ? settings.interstitialAdUnitId : settings.rewardedAdUnitId;
        }
    }

    protected string EventName { get; }

    /// <summary>The parameters reported when a unit fails to show.</summary>
    protected abstract IReadOnlyDictionary<string, object> FailedParameters { get; }

    /// <summary>Hooks this manager's handlers to the network's notifications of its kind, or unhooks them.</summary>
    protected virtual void Listen(AdMediation ads, bool on)
    {
        var events = ads.Events(kind);
        if (on)
        {
            events.Loaded += OnLoaded;
            events.LoadFailed += OnLoadFailed;
            events.DisplayFailed += OnDisplayFailed;
            events.Hidden += OnHidden;
        }
        else
        {
            events.Loaded -= OnLoaded;
            events.LoadFailed -= OnLoadFailed;
            events.DisplayFailed -= OnDisplayFailed;
            events.Hidden -= OnHidden;
        }
    }

    protected override void OnCreate()
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = (TSelf)this;
        SceneObject.KeepAcrossScenes(SceneObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        var ads = AdMediation.Current;
        Listen(ads, true);
        RequestLoad(ads);
    }

    protected override void OnDestroy()
    {
        var ads = Engine.CurrentOrNull?.GetService<AdMediation>();
        if (ads is not null)
        {
            Listen(ads, false);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Runs once a load of this manager's unit succeeded.</summary>
    protected virtual void Loaded()
    {
    }

    private void OnLoaded(string unit)
    {
        if (unit != UnitId)
        {
            return;
        }

        retryAttempt = 0;
        Loaded();
    }

    private void OnLoadFailed(string unit, string error)
    {
        if (unit != UnitId)
        {
            return;
        }

        retryAttempt++;
        StartRoutine(LoadAfter(AdBackoff.Delay(retryAttempt)));
    }

    private void OnDisplayFailed(string unit, string error)
    {
        if (unit != UnitId)
        {
            return;
        }

        AdEvents.Report(EventName, FailedParameters);
        RequestLoad(AdMediation.Current);
    }

    private void OnHidden(string unit)
    {
        if (unit == UnitId)
        {
            RequestLoad(AdMediation.Current);
        }
    }

    private void RequestLoad(AdMediation ads)
    {
        if (kind == AdKind.Interstitial)
        {
            ads.LoadInterstitial(UnitId);
        }
        else
        {
            ads.LoadRewarded(UnitId);
        }
    }

    // Real seconds: levels open paused, and ads must keep loading then.
    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        RequestLoad(AdMediation.Current);
    }
}
