namespace Tetherfall.Platform.Services.Ads;

/// <summary>
/// How the stand-in ad network behaves: how long loading and showing take (real seconds), and which
/// loads or displays fail. Tests and the settings file change it; the defaults behave like a good network.
/// </summary>
public sealed class AdSimulation
{
    public float LoadSeconds { get; set; } = 0.5f;

    public float InterstitialSeconds { get; set; } = 5f;

    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Every load fails while set.</summary>
    public bool FailAllLoads { get; set; }

    private readonly Dictionary<string, int> failLoads = new(StringComparer.Ordinal);

    /// <summary>The next loads of any unit fail, this many in all, then loads succeed again.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>The next this many loads of one unit fail.</summary>
    public void FailNextLoadsOf(string unitId, int count) => failLoads[unitId] = count;

    internal bool TakeLoadFailure(string unitId)
    {
        if (FailAllLoads)
        {
            return true;
        }

        if (failLoads.TryGetValue(unitId, out var n) && n > 0)
        {
            failLoads[unitId] = n - 1;
            return true;
        }

        if (FailNextLoads > 0)
        {
            FailNextLoads--;
            return true;
        }

        return false;
    }

    /// <summary>The next this many shows fail to display.</summary>
    public int FailNextDisplays { get; set; }

    /// <summary>When false an ad stays up until <see cref="AdMediation.Close"/> is called (tests that close early).</summary>
    public bool AutoClose { get; set; } = true;
}
