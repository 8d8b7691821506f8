using Tetherfall.Platform.Services.Analytics;

/// <summary>The analytics events the ad managers and the level flow send.</summary>
public static class AdEvents
{
    public static void Report(string name, IReadOnlyDictionary<string, object> parameters)
        => AnalyticsService.Current.ReportEvent(name, parameters);
}
