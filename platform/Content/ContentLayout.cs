using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tetherfall.Platform.Content;

/// <summary>
/// The one layout of content files, which <c>--format</c> writes and <c>--validate</c> checks. Two spaces
/// indent each level and each key or element has a line of its own, except that an array or object whose
/// one-line form fits in <see cref="Width"/> columns (from the line's indentation to its closing bracket)
/// stays on one line: vectors, colours, references and small components read as one line. Keys keep their
/// order, numbers keep the text they were written with, strings are escaped only where JSON needs it, and
/// the file ends with one newline. The layout depends on nothing but the values, so formatting is
/// repeatable and formatting a formatted file changes nothing. The level generator writes the same layout.
/// </summary>
public static class ContentLayout
{
    public const int Width = 100;

    private const string Indent = "  ";
    private const string CommentsProblem = "holds // or /* */ comments, which --format would drop: put notes in \"comment\" keys";

    private static readonly JsonDocumentOptions Strict = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = true };
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text laid out, or null with the place and the reason when it cannot be: text that is not JSON,
    /// or JSON with comments (which the layout would drop: content keeps its notes in "comment" keys).
    /// </summary>
    /// <remarks>
    /// Given the file's content path, a scene, template or record names the content schema first
    /// (<c>"$schema"</c>, relative to the file), so an editor completes and checks its fields.
    /// </remarks>
    public static string? TryFormat(string text, out string where, out string problem, string? contentPath = null)
    {
        where = "";
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text, Strict);
            var sb = new StringBuilder(text.Length);
            if (SchemaPointer(contentPath) is { } pointer && doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                using var pointed = JsonDocument.Parse(WithSchemaFirst(doc.RootElement, pointer));
                Write(sb, pointed.RootElement, 0, 0);
                return sb.Append('\n').ToString();
            }

            Write(sb, doc.RootElement, 0, 0);
            return sb.Append('\n').ToString();
        }
        catch (JsonException e)
        {
            try
            {
                using var _ = JsonDocument.Parse(text, Lenient);
                where = $"line {(e.LineNumber ?? 0) + 1}";
                problem = CommentsProblem;
            }
            catch (JsonException)
            {
                where = $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
                var message = e.Message;
                var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
                problem = "not valid JSON: " + (cut > 0 ? message[..cut] : message);
            }

            return null;
        }
    }

    /// <summary>
    /// Where a scene, template or record file finds the content schema, relative to the file: the
    /// schema sits in the docs folder beside the content folder. Null for other files (the build list).
    /// </summary>
    public static string? SchemaPointer(string? contentPath)
    {
        if (contentPath is null || !(contentPath.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal)
            || contentPath.EndsWith(ContentPaths.TemplateSuffix, StringComparison.Ordinal) || contentPath.EndsWith(ContentPaths.RecordSuffix, StringComparison.Ordinal)))
        {
            return null;
        }

        var depth = ContentPaths.Normalize(contentPath).Count(c => c == '/');
        return string.Concat(Enumerable.Repeat("../", depth + 1)) + ContentSchema.CheckoutPath;
    }

    // The object's text with "$schema" as its first key (an old pointer is replaced), values as written.
    private static string WithSchemaFirst(JsonElement root, string pointer)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString(ContentSchema.SchemaKey, pointer);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != ContentSchema.SchemaKey)
                {
                    p.WriteTo(w);
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Every JSON file under the content folder that is not laid out as <see cref="TryFormat"/> writes it,
    /// with the first line that differs. Files that are not JSON are left to the content loader to report.
    /// </summary>
    public static IReadOnlyList<ContentError> CheckAll(string root)
    {
        var errors = new List<ContentError>();
        foreach (var (rel, full) in JsonFiles(root))
        {
            var bytes = File.ReadAllBytes(full);
            if (Read(bytes, out var text) is not null)
            {
                // Bytes that are not UTF-8 are the content loader's to report, as is text that is not JSON.
                continue;
            }

            var formatted = TryFormat(text, out var where, out var problem, rel);
            if (formatted is null)
            {
                if (problem == CommentsProblem)
                {
                    errors.Add(new ContentError(rel, where, problem));
                }

                continue;
            }

            if (!bytes.AsSpan().SequenceEqual(Utf8.GetBytes(formatted)))
            {
                errors.Add(new ContentError(rel, $"line {FirstDifferentLine(text, formatted)}", "not laid out as the content format writes it: run tetherfall --format"));
            }
        }

        return errors;
    }

    /// <summary>
    /// Lays out every JSON file under the content folder, replacing each changed file in one step (a
    /// half-written file is never left behind). Files that cannot be laid out are left as they are and
    /// reported in <paramref name="errors"/>; the result lists the files rewritten.
    /// </summary>
    public static IReadOnlyList<string> FormatAll(string root, out IReadOnlyList<ContentError> errors)
    {
        var changed = new List<string>();
        var problems = new List<ContentError>();
        foreach (var (rel, full) in JsonFiles(root))
        {
            if (new FileInfo(full).LinkTarget is not null)
            {
                // Rewriting would put a plain file in place of the link (or change a file elsewhere).
                problems.Add(new ContentError(rel, "", "is a link, so --format leaves it as it is"));
                continue;
            }

            var bytes = File.ReadAllBytes(full);
            if (Read(bytes, out var text) is { } unreadable)
            {
                problems.Add(new ContentError(rel, "", unreadable));
                continue;
            }

            var formatted = TryFormat(text, out var where, out var problem, rel);
            if (formatted is null)
            {
                problems.Add(new ContentError(rel, where, problem));
                continue;
            }

            var output = Utf8.GetBytes(formatted);
            if (bytes.AsSpan().SequenceEqual(output))
            {
                continue;
            }

            var temp = full + ".format-tmp";
            try
            {
                using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    f.Write(output);
                    f.Flush(flushToDisk: true);
                }

                File.Move(temp, full, overwrite: true);
                changed.Add(rel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentError(rel, "", $"could not be rewritten: {e.Message}"));
                try
                {
                    File.Delete(temp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        errors = problems;
        return changed;
    }

    /// <summary>The JSON files under the folder as (content path, full path), ordered by content path.</summary>
    public static IEnumerable<(string Relative, string Full)> JsonFiles(string root)
        => Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), f))
            .OrderBy(f => f.Item1, StringComparer.Ordinal);

    // The file's text without a byte-order mark, or why there is none: bytes that are not UTF-8 are left
    // alone rather than rewritten with replacement characters.
    private static string? Read(byte[] bytes, out string text)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        try
        {
            text = Utf8.GetString(span);
            return null;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return "not valid UTF-8 text, so --format leaves it as it is";
        }
    }

    private static int FirstDifferentLine(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        var i = 0;
        while (i < la.Length && i < lb.Length && la[i] == lb[i])
        {
            i++;
        }

        // The same lines: the difference is a byte-order mark before the first.
        return i == la.Length && i == lb.Length ? 1 : i + 1;
    }

    // prefix: the columns the value's line already holds after the indentation (its key and ": ").
    private static void Write(StringBuilder sb, JsonElement e, int depth, int prefix)
    {
        var isObject = e.ValueKind == JsonValueKind.Object;
        if (!isObject && e.ValueKind != JsonValueKind.Array)
        {
            WriteScalar(sb, e);
            return;
        }

        if (isObject ? !e.EnumerateObject().Any() : e.GetArrayLength() == 0)
        {
            sb.Append(isObject ? "{}" : "[]");
            return;
        }

        var start = sb.Length;
        var budget = Width - depth * Indent.Length - prefix;
        if (TryOneLine(sb, e, budget))
        {
            return;
        }

        sb.Length = start;
        sb.Append(isObject ? '{' : '[').Append('\n');
        var first = true;
        if (isObject)
        {
            foreach (var p in e.EnumerateObject())
            {
                Separate(sb, ref first, depth + 1);
                var keyStart = sb.Length;
                WriteString(sb, p.Name);
                sb.Append(": ");
                Write(sb, p.Value, depth + 1, Columns(sb, keyStart));
            }
        }
        else
        {
            foreach (var item in e.EnumerateArray())
            {
                Separate(sb, ref first, depth + 1);
                Write(sb, item, depth + 1, 0);
            }
        }

        sb.Append('\n');
        AppendIndent(sb, depth);
        sb.Append(isObject ? '}' : ']');
    }

    private static void Separate(StringBuilder sb, ref bool first, int depth)
    {
        if (!first)
        {
            sb.Append(",\n");
        }

        first = false;
        AppendIndent(sb, depth);
    }

    private static void AppendIndent(StringBuilder sb, int depth)
    {
        for (var i = 0; i < depth; i++)
        {
            sb.Append(Indent);
        }
    }

    // Writes the one-line form; false (with the builder left longer) when it does not fit the budget.
    private static bool TryOneLine(StringBuilder sb, JsonElement e, int budget)
    {
        var start = sb.Length;
        if (!AppendOneLine(sb, e, start, budget))
        {
            return false;
        }

        return Columns(sb, start) <= budget;
    }

    private static bool AppendOneLine(StringBuilder sb, JsonElement e, int start, int budget)
    {
        // UTF-16 units are never fewer than code points, so a line already past twice the budget cannot fit.
        if (sb.Length - start > 2 * budget)
        {
            return false;
        }

        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                sb.Append('{');
                var first = true;
                foreach (var p in e.EnumerateObject())
                {
                    if (!first)
                    {
                        sb.Append(", ");
                    }

                    first = false;
                    WriteString(sb, p.Name);
                    sb.Append(": ");
                    if (!AppendOneLine(sb, p.Value, start, budget))
                    {
                        return false;
                    }
                }

                sb.Append('}');
                return true;
            }

            case JsonValueKind.Array:
            {
                sb.Append('[');
                var first = true;
                foreach (var item in e.EnumerateArray())
                {
                    if (!first)
                    {
                        sb.Append(", ");
                    }

                    first = false;
                    if (!AppendOneLine(sb, item, start, budget))
                    {
                        return false;
                    }
                }

                sb.Append(']');
                return true;
            }

            default:
                WriteScalar(sb, e);
                return true;
        }
    }

    private static void WriteScalar(StringBuilder sb, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            // Numbers keep the text they were written with (1.0 stays 1.0, 1e-05 stays 1e-05).
            sb.Append(e.GetRawText());
            return;
        }

        string value;
        try
        {
            value = e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate has no string form: keep it as written.
            sb.Append(e.GetRawText());
            return;
        }

        WriteString(sb, value);
    }

    /// <summary>A string in quotes with the escapes JSON needs and no others: other characters stay as they are.</summary>
    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    // Columns from start to the end of the builder, counting a character outside the basic plane once.
    private static int Columns(StringBuilder sb, int start)
    {
        var n = 0;
        for (var i = start; i < sb.Length; i++)
        {
            if (!char.IsLowSurrogate(sb[i]))
            {
                n++;
            }
        }

        return n;
    }
}
