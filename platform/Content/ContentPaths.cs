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

        return full;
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
