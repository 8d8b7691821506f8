/*
 * Gives a test a uniquely named folder under the system's temporary path, either empty or filled
 * with a copy of the game's content, which the test may change and Dispose deletes.
 */
namespace Tetherfall.Tests.Support;

/// <summary>A throw-away content folder for one test.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>A copy of the game's own content folder, to change one thing in.</summary>
    public static TempContent CopyOfGameContent()
    {
        var copy = new TempContent();
        foreach (var source in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var target = copy.PathOf(Path.GetRelativePath(RepoPaths.Content, source));
            // File.Copy does not create folders, so the target's own folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        return copy;
    }

    public TempContent Write(string relativePath, string json)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        // Returning the same instance lets a test chain several writes.
        return this;
    }

    /// <summary>Writes build.json listing the given scene files.</summary>
    public TempContent Build(params string[] scenes)
        => Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"{s}\"")) + "] }");

    public string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises a kind of IOException, which is swallowed so
            // that cleaning up does not fail the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
