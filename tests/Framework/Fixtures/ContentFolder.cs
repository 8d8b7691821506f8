/*
 * Creates a uniquely named directory under the system temp path with an empty scene list in
 * build.json, and removes the whole tree on Dispose.
 */
namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>A throw-away content folder (and preference file) for tests that load designer files.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tf-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "build.json"), "{ \"scenes\": [] }");
    }

    public string Root { get; }

    public string PrefsPath => Path.Combine(Root, "prefs", "prefs.json");

    public string Write(string contentPath, string json)
    {
        // Missing parent folders are created first; the relative path is returned unchanged, ready
        // to hand to a loader.
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return contentPath;
    }

    public void Dispose() => Directory.Delete(Root, true);
}
