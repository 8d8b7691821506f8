namespace Tetherfall.Platform.Content;

/// <summary>Content paths are '/'-separated, relative to the content folder, and never leave it.</summary>
public static class ContentPaths
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string RecordSuffix = ".record.json";
    public const string ResourcesFolder = "resources";
    public const string BuildFile = "build.json";

    public static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    /// <summary>The full file path, or an error when the content path is absolute or climbs out of the root.</summary>
    public static string? Resolve(string root, string contentPath, out string? error)
    {
        error = null;
        var p = contentPath.Replace('\\', '/').Trim();
        if (p.Length == 0)
        {
            error = "empty content path";
            return null;
        }

        if (Path.IsPathRooted(p) || p.Split('/').Any(s => s == ".."))
        {
            error = $"content path '{contentPath}' must be relative to the content folder and stay inside it";
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, p));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
        {
            error = $"content path '{contentPath}' leaves the content folder";
            return null;
        }

        // A link inside the folder may point anywhere; what it leads to must be inside the folder too. The
        // folder's own place is followed once a run; below it each step is looked at every time.
        try
        {
            var realRoot = RealRoots.GetOrAdd(rootFull, static r => RealPath(r).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar);
            if (!RealPath(full[rootFull.Length..], realRoot).StartsWith(realRoot, StringComparison.Ordinal))
            {
                error = $"content path '{contentPath}' is a link out of the content folder";
                return null;
            }
        }
        catch (IOException e)
        {
            error = $"content path '{contentPath}' is a link that cannot be followed: {e.Message}";
            return null;
        }

        return full;
    }

    /// <summary>
    /// A picture the game can show: inside the content folder, present, and a PNG file (it is read by
    /// its first bytes, so a renamed file of another kind is caught too). Null when it is, else why not.
    /// </summary>
    public static string? PictureProblem(string root, string contentPath)
    {
        var full = Resolve(root, contentPath, out var error);
        if (full is null)
        {
            return error;
        }

        if (!File.Exists(full))
        {
            return $"no picture at '{contentPath}'";
        }

        try
        {
            Span<byte> head = stackalloc byte[PngSignature.Length];
            using var file = File.OpenRead(full);
            return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(PngSignature)
                ? null
                : $"'{contentPath}' is not a picture the game can read (not a PNG file)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"picture '{contentPath}' cannot be read: {e.Message}";
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The content folders of this run with every link along them followed, as found the first time (each
    // read of a file would otherwise look at every step from the top of the disk, twice).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RealRoots = new(StringComparer.Ordinal);

    /// <summary>The path with every link along it followed (to a depth that stops link loops).</summary>
    private static string RealPath(string path, int depth = 0)
    {
        var full = Path.GetFullPath(path);
        return RealPath(full, Path.GetPathRoot(full) ?? Path.DirectorySeparatorChar.ToString(), depth);
    }

    /// <summary>
    /// <paramref name="below"/> (a path under <paramref name="from"/>, a place with its links already
    /// followed) with every link along it followed.
    /// </summary>
    private static string RealPath(string below, string from, int depth = 0)
    {
        if (depth > 32)
        {
            throw new IOException("too many links in a row");
        }

        var sep = Path.DirectorySeparatorChar;
        var parts = below.Split(sep, StringSplitOptions.RemoveEmptyEntries);
        var current = from;
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            if (Storage.SafeFiles.KindOf(next) == Storage.FileKind.Link)
            {
                var target = new FileInfo(next).LinkTarget!;
                next = RealPath(Path.GetFullPath(target, current), depth + 1);
            }

            current = next;
        }

        return current;
    }

    /// <summary>The name an asset gets from its file: the file name without its content suffix.</summary>
    public static string NameOf(string contentPath)
    {
        var file = Path.GetFileName(contentPath);
        foreach (var s in new[] { SceneSuffix, TemplateSuffix, RecordSuffix, ".json" })
        {
            if (file.EndsWith(s, StringComparison.Ordinal))
            {
                return file[..^s.Length];
            }
        }

        return file;
    }

    /// <summary>Walks up from the given folders looking for a folder named content with a build file.</summary>
    public static string? Locate(params string?[] startFolders)
    {
        var env = Environment.GetEnvironmentVariable("TETHERFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, BuildFile)))
        {
            return Path.GetFullPath(env);
        }

        foreach (var start in startFolders)
        {
            for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildFile)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
