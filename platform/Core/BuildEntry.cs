namespace Tetherfall.Platform.Core;

/// <summary>
/// One scene of the build list: a content file, or (for tests and tools) code that fills the scene.
/// </summary>
public sealed class BuildEntry
{
    public BuildEntry(string name, string path, Action<Scene>? populate = null)
    {
        Name = name;
        Path = path;
        Populate = populate;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>When set, the scene is made by this code instead of read from <see cref="Path"/>.</summary>
    public Action<Scene>? Populate { get; }

    /// <summary>The scene name for a content path: the file name without ".scene.json".</summary>
    public static string NameOf(string path)
    {
        var file = System.IO.Path.GetFileName(path);
        foreach (var suffix in new[] { ".scene.json", ".json" })
        {
            if (file.EndsWith(suffix, StringComparison.Ordinal))
            {
                return file[..^suffix.Length];
            }
        }

        return file;
    }
}
