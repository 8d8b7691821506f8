using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Tetherfall.Platform.Content;

/// <summary>
/// The texts content files name things by (types, template and record paths, references, enum
/// values, object names), each made once and handed out again when a file names it again: every level
/// names the same templates and types, and a level switch would otherwise make them all anew. One
/// table serves every thread (the content check reads on workers).
/// </summary>
internal static class ContentStrings
{
    private const int LongestKept = 128;
    private const int MostKept = 8192;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Known = new(StringComparer.Ordinal);

    // How many texts the table holds, kept by hand: the table's own count takes every one of its locks,
    // which on each new text stalled the first load against the content check reading beside it.
    private static int kept;

    /// <summary>
    /// The text of a JSON string, shared with earlier reads of the same text; for anything else what
    /// <see cref="JsonElement.GetString"/> answers (null for null, an error for other kinds).
    /// </summary>
    public static string? Of(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return e.GetString();
        }

        var raw = JsonMarshal.GetRawUtf8Value(e);
        if (raw.Length >= 2 && raw[0] == (byte)'"' && raw[^1] == (byte)'"')
        {
            raw = raw[1..^1];
        }

        // Escaped or long texts are rare in names: those are read as they are.
        if (raw.Length > LongestKept || raw.Contains((byte)'\\'))
        {
            return e.GetString();
        }

        Span<char> chars = stackalloc char[LongestKept];
        if (Utf8.ToUtf16(raw, chars, out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            return e.GetString();
        }

        if (Known.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..written], out var text))
        {
            return text;
        }

        text = new string(chars[..written]);
        if (Volatile.Read(ref kept) >= MostKept)
        {
            return text;
        }

        var shared = Known.GetOrAdd(text, text);
        if (ReferenceEquals(shared, text))
        {
            Interlocked.Increment(ref kept);
        }

        return shared;
    }
}
