using System.Text.Json;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;

namespace Tetherfall.Platform.Services.Analytics;

/// <summary>
/// Stand-in for the analytics service: each event with its parameters is appended as one JSON line
/// to analytics.jsonl in the data folder (never through a link placed there). Nothing leaves the machine.
/// </summary>
public sealed class AnalyticsService
{
    private readonly Engine engine;
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> sent = new();
    private string? writeFailure;

    private AnalyticsService(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>The analytics of an engine, made on first use.</summary>
    public static AnalyticsService For(Engine engine) => engine.Service(static e => new AnalyticsService(e));

    /// <summary>The analytics of the current engine.</summary>
    public static AnalyticsService Current => For(Engine.Current);

    public string FilePath => Path.Combine(engine.DataFolder, "analytics.jsonl");

    /// <summary>Events reported in this run, in order.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object> Parameters)> Sent => sent;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var copy = new Dictionary<string, object>(parameters, StringComparer.Ordinal);
        sent.Add((name, copy));
        try
        {
            Directory.CreateDirectory(engine.DataFolder);
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = DateTime.UtcNow.ToString("O"),
                ["event"] = name,
                ["parameters"] = copy,
            });
            using (var file = SafeFiles.OpenAppend(FilePath))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            }

            if (writeFailure is not null)
            {
                Log.Info("Analytics events are written to {0} again.", FilePath);
                writeFailure = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, and again only when the failure changes: a full disk must not fill the log too.
            if (writeFailure != e.Message)
            {
                Log.Warning("Analytics event {0} could not be written: {1}", name, e.Message);
            }

            writeFailure = e.Message;
        }
    }
}
