using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Storage;

/// <summary>
/// The player's preference store: 32-bit integers, 32-bit floats and strings by key, kept in one JSON
/// file. Changes are written at the end of the frame in which they happen (and on <see cref="Save"/>),
/// always atomically: a temporary file is written, flushed to disk and renamed over the old one, so a
/// crash mid-write leaves the previous contents. A damaged file is set aside and the game goes on empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    // Saves come with play (a kill saves the power bar), so the writing reuses its buffer, writer, key
    // order and paths instead of making them anew each time.
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly List<string> sortedKeys = new();
    private Utf8JsonWriter? writer;
    private bool keysChanged = true;
    private string? folder;
    private string? tempPath;
    private bool folderMade;
    private bool dirty;

    public PreferenceStore(string? path)
    {
        Path = path;
        if (path is not null)
        {
            Load();
        }
    }

    /// <summary>The file, or none for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved on load, if that happened.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    /// <summary>When set, each save adds the milliseconds it kept the calling thread (the frame bench reads them).</summary>
    public List<double>? SaveTimesMs { get; set; }

    /// <summary>Test seam: wraps the stream the store writes through.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    public int Count => entries.Count;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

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

    internal void FlushIfDirty()
    {
        if (dirty)
        {
            Save();
        }
    }

    /// <summary>Writes the store to its file now.</summary>
    public void Save()
    {
        if (Path is null)
        {
            dirty = false;
            return;
        }

        var started = SaveTimesMs is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Write(Path);
        }
        finally
        {
            SaveTimesMs?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private void Write(string path)
    {

        WriteDocument();
        folder ??= System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var tmp = tempPath ??= System.IO.Path.Combine(folder, System.IO.Path.GetFileName(path) + ".tmp");
        try
        {
            if (!folderMade)
            {
                Directory.CreateDirectory(folder);
                folderMade = true;
            }

            // The document is written in one go: the stream needs no buffer of its own.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                var s = WrapWriteStream?.Invoke(fs) ?? fs;
                s.Write(buffer.WrittenSpan);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again at the end of the next frame.
            Log.Error("Preferences could not be saved to {0}: {1}", path, e.Message);
            folderMade = false;
            TryDelete(tmp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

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
        if (!File.Exists(Path))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(Path!);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or DecoderFallbackException)
        {
            entries.Clear();
            var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(Path!, aside, overwrite: true);
                DamagedFileKeptAt = aside;
                Log.Warning("The preference file {0} is damaged ({1}); it was kept as {2} and the game starts with empty preferences.", Path, e.Message, aside);
            }
            catch (IOException io)
            {
                Log.Warning("The preference file {0} is damaged ({1}) and could not be moved aside: {2}", Path, e.Message, io.Message);
            }
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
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
