/*
 * Plays a level until the waypoint timer nears a minute, then kills one enemy on each side of the
 * limit. The first death must bring no ad; the second must log a try and show an interstitial.
 * Once the ad has run its length, the timer must have restarted.
 */
using System.Globalization;
using Tetherfall.Platform.Services.Ads;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class WaypointInterstitialTests
{
    /// <summary>
    /// Lines are matched by this prefix and the rest is parsed as seconds, so the spelling must
    /// equal the logged text.
    /// </summary>
    private const string TryLine = "Try to show interstial on switching waypoints after passed time: ";

    [Fact]
    public void AClearedWaypointShowsAnInterstitialOnlyAfterAMinuteOfPlayAndTheCountRestartsWhenItCloses()
    {
        using var rig = new LevelRig();
        for (var i = 1; i <= 3; i++)
        {
            // They stay on their ledges so the player lives through the minute.
            if (rig.Enemy(i).GetComponent<FollowPlayer>() is { } chase)
            {
                chase.Enabled = false;
            }
        }

        // Paused time before play does not count (the opening frame still runs at the old time scale).
        var timer = Tetherfall.Platform.Core.SceneObject.FindFirst<WaypointInterstitialTimer>()!;
        var opening = timer.m_PassedTime;
        rig.T.StepSeconds(5f);
        Assert.Equal(opening, timer.m_PassedTime);

        rig.Play();
        rig.T.StepUntil(() => timer.m_PassedTime >= 59f, 60 * 70);
        rig.Enemy(1).StartDying();
        rig.T.Step(2);
        Assert.DoesNotContain(rig.T.Log.Infos, l => l.StartsWith(TryLine));
        Assert.Null(rig.Ads.Showing);

        // From at least 59 seconds, another 1.5 gives at least 60.5, just past the limit.
        rig.T.StepSeconds(1.5f);
        rig.Enemy(2).StartDying();
        rig.T.Step(2);
        var line = Assert.Single(rig.T.Log.Infos, l => l.StartsWith(TryLine));
        Assert.True(float.Parse(line[TryLine.Length..], CultureInfo.InvariantCulture) >= 60f);
        Assert.Equal(AdKind.Interstitial, rig.Ads.Showing?.Kind);
        Assert.True(timer.m_IsShowingInterstitial);

        // The extra 0.2 seconds carries play past the closing, leaving the restarted count under
        // one second.
        rig.T.StepSeconds(rig.Ads.Simulation.InterstitialSeconds + 0.2f);
        Assert.Contains("Waypoint interstitial timer reseted.", rig.T.Log.Infos);
        Assert.False(timer.m_IsShowingInterstitial);
        Assert.True(timer.m_PassedTime < 1f);
    }
}
