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
            var line = Line(name, copy);
            using (var file = SafeFiles.OpenAppend(FilePath))
            {
                file.Write(line);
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

    /// <summary>
    /// One event as a line of JSON: {"time", "event", "parameters"}. Written by hand rather than by the
    /// reflection serializer, whose first use costs tens of milliseconds in the frame a level starts.
    /// </summary>
    private static byte[] Line(string name, IReadOnlyDictionary<string, object> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong big:
                json.WriteNumberValue(big);
                break;
            case float single when float.IsFinite(single):
                json.WriteNumberValue(single);
                break;
            case double number when double.IsFinite(number):
                json.WriteNumberValue(number);
                break;
            case decimal money:
                json.WriteNumberValue(money);
                break;
            case Enum named:
                json.WriteNumberValue(Convert.ToInt64(named, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                // Anything else (a non-finite number, a record) as its invariant text.
                json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
