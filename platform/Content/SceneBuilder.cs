using System.Text.Json;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Builds the objects of one scene file, a few root objects per call, detached from every scene so
/// that nothing in them runs until the scene is switched in. Scene file:
/// <code>{ "clearColor": "#87CEEB", "objects": [ ...objects... ] }</code>
/// </summary>
public sealed class SceneBuilder
{
    private static readonly KeySet SceneKeys = new("objects", "clearColor", "comment", ContentSchema.SchemaKey);

    private static readonly JsonPath ObjectsPath = JsonPath.Root.Key("objects").Fixed();

    private readonly ContentLoader loader;
    private readonly FileContext ctx;
    private readonly List<JsonElement> objects = new();
    private Color? clearColor;
    private int next;
    private bool resolved;

    // The parsed file the objects are built from, let go once they are all built.
    private ContentLoader.ParseLease? lease;

    internal SceneBuilder(ContentLoader loader, FileContext ctx, JsonElement? json, ContentLoader.ParseLease? lease = null)
    {
        this.loader = loader;
        this.ctx = ctx;
        this.lease = lease;
        if (json is not { } e)
        {
            return;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("$", "a scene file is an object with \"objects\"");
            return;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (!SceneKeys.Contains(p))
            {
                ctx.Error($"$.{p.Name}", $"unknown key '{p.Name}' on a scene (expected objects, clearColor)");
            }
        }

        if (e.TryGetProperty("clearColor", out var cc) && ValueReader.TryRead(ctx, cc, typeof(Color), JsonPath.Root.Key("clearColor"), null, out var c))
        {
            clearColor = (Color)c!;
        }

        if (e.TryGetProperty("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array)
            {
                ctx.Error("$.objects", "expected an array of objects");
            }
            else
            {
                objects.AddRange(objs.EnumerateArray());
            }
        }
    }

    public string File => ctx.File;

    public IReadOnlyList<ContentError> Errors => ctx.Errors;

    public bool IsBuilt => resolved;

    /// <summary>The root objects built so far, still detached (for tools that read a scene without opening it).</summary>
    public IReadOnlyList<SceneObject> Roots => ctx.Roots;

    /// <summary>Share of the root objects built so far.</summary>
    public float Fraction => objects.Count == 0 ? 1f : next / (float)objects.Count;

    /// <summary>Builds up to <paramref name="count"/> more root objects; reads all fields after the last.</summary>
    public void BuildSome(int count, bool throwOnErrors = true)
    {
        var end = Math.Min(objects.Count, next + count);
        for (; next < end; next++)
        {
            var root = ObjectBuilder.Build(ctx, objects[next], ObjectsPath.Item(next), null);
            if (root is not null)
            {
                ctx.Roots.Add(root);
            }
        }

        if (next >= objects.Count && !resolved)
        {
            loader.ResolvePending(ctx);
            resolved = true;
            Release();
        }

        if (throwOnErrors && ctx.Errors.Count > 0)
        {
            throw new ContentException(ctx.Errors);
        }
    }

    public void BuildAll(bool throwOnErrors = true) => BuildSome(int.MaxValue, throwOnErrors);

    /// <summary>Lets the parsed file go (when every object is built, or when the building is given up).</summary>
    internal void Release()
    {
        objects.Clear();
        lease?.Dispose();
        lease = null;
    }

    /// <summary>Hands the built objects to the scene (still unloaded).</summary>
    internal void MoveInto(Scene scene)
    {
        if (clearColor is { } c)
        {
            scene.ClearColor = c;
        }

        foreach (var r in ctx.Roots)
        {
            scene.AddRoot(r);
        }
    }
}
