/*
 * Counts play time and, when the player goes on to the next waypoint, asks InterstitialManager for
 * an ad once the wait is over. The showing flag ties the ad service's shared events to the ad
 * requested here. The count restarts only when that ad is hidden, so after a refused or failed ad
 * the next waypoint tries again.
 */
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Services.Ads;

/// <summary>Offers an interstitial when a waypoint is cleared, at most once per minute of play (paused time does not count).</summary>
public sealed class WaypointInterstitialTimer : Behaviour
{
    public PlayerMovementAssetLink? m_PlayerMovement;

    public int m_WaitTime = 60;

    [NotStored]
    public float m_PassedTime;

    [NotStored]
    public bool m_IsShowingInterstitial;

    private PlayerMovement? subscribed;

    protected override void Start()
    {
        subscribed = m_PlayerMovement?.LinkedObject;
        if (subscribed.Alive())
        {
            subscribed.OnGotoNextWaypoint += OnGotoNextWaypoint;
        }
    }

    protected override void OnDestroy()
    {
        // Tests only for null, so the handler comes off whatever Start stored, alive or not;
        // removing one that was not added does nothing.
        if (subscribed is not null)
        {
            subscribed.OnGotoNextWaypoint -= OnGotoNextWaypoint;
        }
    }

    protected override void OnEnable()
    {
        var ads = AdMediation.Current;
        ads.Interstitials.Hidden += OnInterstitialHidden;
        ads.Interstitials.DisplayFailed += OnInterstitialDisplayFailed;
    }

    protected override void OnDisable()
    {
        // With no engine or ad service left there is nothing to unsubscribe from.
        var ads = Engine.CurrentOrNull?.GetService<AdMediation>();
        if (ads is not null)
        {
            ads.Interstitials.Hidden -= OnInterstitialHidden;
            ads.Interstitials.DisplayFailed -= OnInterstitialDisplayFailed;
        }
    }

    protected override void Update()
    {
        // Counting stops at the wait: from 59.99 a frame of 0.02 s gives 60.01, which then stays
        // until a reset.
        if (m_PassedTime < m_WaitTime)
        {
            m_PassedTime += Time.DeltaTime;
        }
    }

    private void OnGotoNextWaypoint(int waypointIndex)
    {
        if (m_IsShowingInterstitial || m_PassedTime < m_WaitTime)
        {
            return;
        }

        Log.Info("Try to show interstial on switching waypoints after passed time: " + m_PassedTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_IsShowingInterstitial = InterstitialManager.ShowInterstitialAd();
    }

    private void OnInterstitialHidden(string unit)
    {
        // An interstitial requested elsewhere raises the same event and must not restart this
        // count.
        if (!m_IsShowingInterstitial)
        {
            return;
        }

        m_PassedTime = 0;
        m_IsShowingInterstitial = false;
        Log.Info("Waypoint interstitial timer reseted.");
    }

    private void OnInterstitialDisplayFailed(string unit, string error) => m_IsShowingInterstitial = false;
}
