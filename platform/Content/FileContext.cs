using System.Text.Json;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>The state of reading one content file: its errors, its objects by path, fields still to set.</summary>
internal sealed class FileContext
{
    public FileContext(ContentLoader loader, string file)
    {
        Loader = loader;
        File = file;
    }

    public ContentLoader Loader { get; }

    public string File { get; }

    public List<ContentError> Errors { get; } = new();

    public List<SceneObject> Roots { get; } = new();

    // A scene leaves a thousand fields to read after its objects exist; the lists for them are handed
    // from one file to the next on each thread rather than grown anew for each. A few are kept: a scene
    // built over several frames holds its list while the templates it meets first are read, each into a
    // list of its own.
    private const int SparesKept = 4;

    [ThreadStatic]
    private static Stack<List<PendingFields>>? sparePending;

    private List<PendingFields>? pending;

    public List<PendingFields> Pending => pending ??= TakeSpare();

    /// <summary>Hands the (read and cleared) pending list on to the next file read on this thread.</summary>
    public void ReleasePending()
    {
        if (pending is { Count: 0 } list)
        {
            pending = null;
            var spares = sparePending ??= new Stack<List<PendingFields>>(SparesKept);
            if (spares.Count < SparesKept)
            {
                spares.Push(list);
            }
        }
    }

    private static List<PendingFields> TakeSpare()
        => sparePending is { Count: > 0 } spares ? spares.Pop() : new List<PendingFields>();

    public List<(object Target, JsonPath JsonPath)> Validators { get; } = new();

    public void Error(string jsonPath, string message) => Errors.Add(new ContentError(File, jsonPath, message));

    public void Error(JsonPath jsonPath, string message) => Errors.Add(new ContentError(File, jsonPath.ToString(), message));

    /// <summary>Something that loads but should be changed in the file (see <see cref="ContentLoader.Warnings"/>).</summary>
    public void Warn(JsonPath jsonPath, string message) => Loader.Warn(new ContentError(File, jsonPath.ToString(), message));

    /// <summary>The type a file names at the JSON path; an error there when there is none, a warning for a name the type had before.</summary>
    public Type? ResolveType(string name, Type requiredBase, JsonPath jsonPath) => ResolveType(name, requiredBase, jsonPath, null);

    /// <summary>The same for the type named under <paramref name="key"/> of the object at <paramref name="jsonPath"/>, whose place is made only for an error or a warning.</summary>
    public Type? ResolveType(string name, Type requiredBase, JsonPath jsonPath, string? key)
    {
        var type = TypeRegistry.Resolve(name, requiredBase, out var err, out var formerName);
        if (type is null)
        {
            Error(key is null ? jsonPath : jsonPath.Key(key), err!);
        }
        else if (formerName)
        {
            Warn(key is null ? jsonPath : jsonPath.Key(key), $"'{name}' is the old name of {type.FullName}: write \"{TypeRegistry.NameFor(type)}\"");
        }

        return type;
    }

    /// <summary>Finds an object of this file by a '/'-separated path of names from a root.</summary>
    public SceneObject? FindByPath(string path)
    {
        // "." is the root of a single-root file (a template); "./A/B" is relative to it.
        if ((path == "." || path.StartsWith("./", StringComparison.Ordinal)) && Roots.Count == 1)
        {
            return path == "." ? Roots[0] : Roots[0].Transform.Find(path[2..])?.SceneObject;
        }

        // "Root/Child/Grandchild": the root's name, then the path below it.
        var trimmed = path.AsSpan().Trim('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in Roots)
        {
            if (!rootName.SequenceEqual(r.Name))
            {
                continue;
            }

            if (slash < 0)
            {
                return r;
            }

            var t = r.Transform.Find(trimmed[(slash + 1)..]);
            if (t is not null)
            {
                return t.SceneObject;
            }
        }

        return null;
    }
}

/// <summary>Fields of one component or record, read after every object of the file exists.</summary>
internal readonly record struct PendingFields(object Target, JsonElement Element, JsonPath JsonPath, KeySet SkipKeys);
