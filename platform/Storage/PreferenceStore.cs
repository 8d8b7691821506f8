using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Storage;

/// <summary>
/// The player's preference store: 32-bit integers, 32-bit floats and strings by key, kept in one JSON
/// file. Changes are saved at the end of the frame in which they happen (and on <see cref="Save"/>),
/// always atomically: a temporary file is made exclusively, written, flushed to disk and renamed over
/// the old one, so a crash mid-write leaves the previous contents. The end-of-frame saves are written by
/// a background writer (<see cref="PreferenceWriter"/>), so the frame never waits for the disk.
/// <para>
/// Nothing on disk stops the game. A damaged file is kept aside under a name of its own and the game goes
/// on empty. A file that cannot be read, or that is a folder, link, pipe or device, is left alone: the
/// game goes on empty and keeps its changes in memory only, so the player's file is never written over. A
/// save that fails is reported once, kept in memory and tried again later, waiting longer after each
/// failure; it is reported again only when the failure changes or the saves work again.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    /// <summary>The first wait after a failed save; it doubles with each further failure up to <see cref="MaxRetryDelayMs"/>.</summary>
    internal const long FirstRetryDelayMs = 1000;

    internal const long MaxRetryDelayMs = 60_000;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> kindWarned = new(StringComparer.Ordinal);
    private readonly StoreFiles files;

    // Saves come with play (a kill saves the power bar), so the writing reuses its buffer, writer and
    // key order instead of making them anew each time.
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;
    private bool keysChanged = true;
    private bool dirty;
    private PreferenceWriter? background;

    private string? lastFailure;
    private int failuresInARow;
    private long nextAttemptAt;

    public PreferenceStore(string? path)
        : this(path, StoreFiles.Real, () => Environment.TickCount64)
    {
    }

    internal PreferenceStore(string? path, StoreFiles files, Func<long> clockMs)
    {
        Path = path;
        this.files = files;
        ClockMs = clockMs;
        if (path is not null)
        {
            Load();
        }
    }

    /// <summary>The file, or none for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved on load, if that happened.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    /// <summary>Why this run's changes stay in memory and the file is left alone, if they do.</summary>
    public string? KeptInMemoryBecause { get; private set; }

    /// <summary>The last save failed; the changes wait in memory for the next attempt.</summary>
    public bool SaveFailing => lastFailure is not null;

    /// <summary>Test seam: wraps the stream the store writes through.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    /// <summary>Milliseconds of a monotonic clock; the retry waits are measured on it.</summary>
    internal Func<long> ClockMs { get; set; }

    public int Count => entries.Count;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key, out var e) && Is(key, e, Kind.Int, defaultValue) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key, out var e) && Is(key, e, Kind.Float, defaultValue) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => entries.TryGetValue(key, out var e) && Is(key, e, Kind.String, defaultValue) ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
        {
            dirty = true;
            keysChanged = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            dirty = true;
            keysChanged = true;
        }
    }

    public IEnumerable<string> Keys => entries.Keys;

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        var known = entries.TryGetValue(key, out var old);
        if (known && old == e)
        {
            return;
        }

        entries[key] = e;
        keysChanged |= !known;
        dirty = true;
    }

    /// <summary>
    /// End-of-frame saves hand a snapshot to a worker that writes it (the frame does not wait for the disk);
    /// when false they are written on the calling thread, as <see cref="Save"/> is.
    /// </summary>
    public bool WritesInBackground { get; set; } = true;

    /// <summary>When set, each save adds the milliseconds it kept the calling thread (the frame bench reads them).</summary>
    public List<double>? SaveTimesMs { get; set; }

    /// <summary>
    /// Saves the store at the end of a frame if it changed, unless a failed save is still waiting out its
    /// delay. The snapshot is written in the background: a kill loses at most the changes made since the
    /// write under way began, which is the last frame's while the disk keeps up with one write a frame.
    /// </summary>
    internal void FlushIfDirty()
    {
        TakeBackgroundOutcome();
        if (!dirty || (lastFailure is not null && ClockMs() - nextAttemptAt < 0))
        {
            return;
        }

        if (!WritesInBackground)
        {
            Save();
            return;
        }

        if (Path is null || KeptInMemoryBecause is not null)
        {
            dirty = false;
            return;
        }

        var started = SaveTimesMs is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        WriteDocument();
        (background ??= new PreferenceWriter(WriteToDisk)).Post(buffer.WrittenSpan);
        dirty = false;
        SaveTimesMs?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Waits until the snapshots handed to the background writer are on disk (or failed, which is then reported).</summary>
    internal void WaitForWrites()
    {
        background?.WaitUntilIdle();
        TakeBackgroundOutcome();
    }

    private void TakeBackgroundOutcome()
    {
        if (background is null || !background.TryTakeOutcome(out var failure))
        {
            return;
        }

        // A failed write leaves its changes to be written again once the wait after the failure is over.
        if (failure is not null)
        {
            dirty = true;
        }

        NoteSaveResult(failure, clearsChanges: false);
    }

    /// <summary>Writes the store to its file now, after any background write still under way.</summary>
    public void Save()
    {
        WaitForWrites();
        if (Path is null || KeptInMemoryBecause is not null)
        {
            dirty = false;
            return;
        }

        var started = SaveTimesMs is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        WriteDocument();
        var failure = WriteToDisk(buffer.WrittenMemory);
        NoteSaveResult(failure, clearsChanges: true);
        SaveTimesMs?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>
    /// Puts one snapshot of the document on disk: a fresh temporary file beside the store's file, made
    /// exclusively (never through a link left there), flushed, then renamed over the file. Touches no
    /// state of the store; returns null when the file is written, else what went wrong.
    /// </summary>
    internal string? WriteToDisk(ReadOnlyMemory<byte> document)
    {
        var path = Path!;
        var tmp = TempPath(path);
        try
        {
            try
            {
                WriteTemp(tmp, document.Span);
            }
            catch (DirectoryNotFoundException)
            {
                files.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                WriteTemp(tmp, document.Span);
            }

            files.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tmp);
            return e.Message;
        }
    }

    private static string TempPath(string path) => path + ".tmp";

    private void WriteTemp(string tmp, ReadOnlySpan<byte> document)
    {
        using var fs = files.CreateExclusive(tmp);
        var s = WrapWriteStream?.Invoke(fs) ?? fs;
        s.Write(document);
        s.Flush();
        if (fs is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
    }

    /// <summary>Reports a failure once, and again only when it changes or saving works again; spaces the retries out.</summary>
    private void NoteSaveResult(string? failure, bool clearsChanges)
    {
        if (failure is null)
        {
            // A background write only covers what was handed over; later changes stay to be saved.
            if (clearsChanges)
            {
                dirty = false;
            }

            if (lastFailure is not null)
            {
                Log.Info("Preferences are saved to {0} again.", Path);
            }

            lastFailure = null;
            failuresInARow = 0;
            return;
        }

        // The changes stay in memory (still dirty) for the next attempt.
        if (failure != lastFailure)
        {
            Log.Error("Preferences could not be saved to {0}: {1}. They are kept and saving is tried again.", Path, failure.TrimEnd('.'));
        }

        lastFailure = failure;
        failuresInARow++;
        var delay = Math.Min(MaxRetryDelayMs, FirstRetryDelayMs << Math.Min(failuresInARow - 1, 16));
        nextAttemptAt = ClockMs() + delay;
    }

    private void TryDelete(string path)
    {
        try
        {
            if (files.KindOf(path) is FileKind.Regular or FileKind.Link)
            {
                files.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A value read as another kind than it was stored gives the default, with one warning per key.</summary>
    private bool Is<T>(string key, Entry e, Kind wanted, T defaultValue)
    {
        if (e.Kind == wanted)
        {
            return true;
        }

        if (kindWarned.Add(key))
        {
            Log.Warning("The preference \"{0}\" holds {1}, not {2}; {3} is used instead.", key, Describe(e), KindWords(wanted), Quote(defaultValue));
        }

        return false;
    }

    private static string Describe(Entry e) => e.Kind switch
    {
        Kind.Int => $"the whole number {e.Int.ToString(CultureInfo.InvariantCulture)}",
        Kind.Float => $"the number {e.Float.ToString(CultureInfo.InvariantCulture)}",
        _ => $"the text \"{e.String}\"",
    };

    private static string KindWords(Kind k) => k switch
    {
        Kind.Int => "a whole number",
        Kind.Float => "a number",
        _ => "a text",
    };

    private static string Quote<T>(T value) => value is string s ? $"\"{s}\"" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    internal byte[] Serialize()
    {
        WriteDocument();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the file's contents, keys in ordinal order, into <see cref="buffer"/>.</summary>
    private void WriteDocument()
    {
        if (keysChanged)
        {
            sortedKeys.Clear();
            sortedKeys.AddRange(entries.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
            keysChanged = false;
        }

        buffer.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        }
        else
        {
            writer.Reset(buffer);
        }

        var w = writer;
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var key in sortedKeys)
            {
                var e = entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", e.Int);
                        break;
                    case Kind.Float:
                        if (float.IsFinite(e.Float))
                        {
                            w.WriteNumber("float", e.Float);
                        }
                        else
                        {
                            w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                    default:
                        w.WriteString("string", e.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.Flush();
    }

    private void Load()
    {
        var path = Path!;
        var kind = files.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return;
        }

        if (kind != FileKind.Regular)
        {
            KeepInMemory($"The preference file {path} is {SafeFiles.Describe(kind)}");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = files.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"The preference file {path} could not be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or DecoderFallbackException or OverflowException)
        {
            entries.Clear();
            KeepAside(path, e.Message);
        }
    }

    /// <summary>Moves a damaged file to a name no earlier copy has, so every damaged copy is kept.</summary>
    private void KeepAside(string path, string damage)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            try
            {
                if (files.KindOf(aside) != FileKind.Missing)
                {
                    continue;
                }

                files.Move(path, aside, overwrite: false);
                DamagedFileKeptAt = aside;
                Log.Warning("The preference file {0} is damaged ({1}); it was kept as {2} and the game starts with empty preferences.", path, damage, aside);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && (n >= 100 || files.KindOf(aside) == FileKind.Missing))
            {
                KeepInMemory($"The preference file {path} is damaged ({damage}) and could not be kept aside ({e.Message})");
                return;
            }
            catch (IOException)
            {
                // Another copy took this name in the meantime: try the next one.
            }
        }
    }

    private void KeepInMemory(string why)
    {
        KeptInMemoryBecause = why;
        Log.Warning("{0}; the game starts with empty preferences and leaves the file alone, so this run's progress is not saved.", why);
    }

    private void Parse(byte[] bytes)
    {
        // Text editors may start the file with a byte-order mark; it is no part of the JSON.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no entries object");
        }

        foreach (var p in list.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"entry '{p.Name}' is not an object");
            }

            if (v.TryGetProperty("int", out var i))
            {
                entries[p.Name] = new Entry(Kind.Int, i.GetInt32(), 0, null);
            }
            else if (v.TryGetProperty("float", out var f))
            {
                var value = f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture)
                    : f.GetSingle();
                entries[p.Name] = new Entry(Kind.Float, 0, value, null);
            }
            else if (v.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
            {
                entries[p.Name] = new Entry(Kind.String, 0, 0, s.GetString());
            }
            else
            {
                throw new InvalidDataException($"entry '{p.Name}' has no value");
            }
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
