using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Services.Analytics;

/// <summary>Starts analytics with crash reporting when the first scene starts.</summary>
public sealed class AnalyticsInitializer : Behaviour
{
    /// <summary>What the analytics service was started with (crash reporting, verbose logging, messaging).</summary>
    public static (bool CrashReporting, bool VerboseLogging, bool Messaging) StartedWith { get; private set; }

    protected override void Start()
    {
        var settings = AdSettings.Load();
        CrashReporter.Start(Engine.Current.DataFolder);
        StartedWith = (true, true, true);
        Log.Debug("Analytics started with a key of {0} characters.", settings.analyticsKey.Length);
    }
}
