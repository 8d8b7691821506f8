using System.Runtime.InteropServices;
using System.Text.Json;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Content;

/// <summary>
/// Reads the level designer's data under the content folder: the build list, scenes, object templates
/// and asset records. Templates and records are read once per run and shared. Every error names the
/// file and the JSON path; loading throws a <see cref="ContentException"/> with all errors of the
/// file, and <see cref="ValidateAll()"/> reads everything and returns every error instead.
/// </summary>
public sealed class ContentLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly KeySet RecordSkip = new("type", "comment", ContentSchema.SchemaKey);

    private readonly Engine engine;
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetRecord?> records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> failures = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);
    private readonly List<ContentError> warnings = new();
    private bool validating;

    // The documents the whole check has open for the file it is on, on their rented buffers.
    private readonly List<ParseLease> openDocuments = new();
    private HashSet<string>? buildSceneNames;

    internal ContentLoader(Engine engine, string? root)
    {
        this.engine = engine;
        Root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>The content folder, or none for an engine without content.</summary>
    public string? Root { get; }

    /// <summary>
    /// What loaded but should be changed in the files (a type named by an old name), each once, in the
    /// order found; each is logged as a warning too.
    /// </summary>
    public IReadOnlyList<ContentError> Warnings => warnings;

    internal void Warn(ContentError warning)
    {
        if (warnings.Contains(warning))
        {
            return;
        }

        warnings.Add(warning);
        Log.Warning("{0}", warning);
    }

    public IReadOnlyList<BuildEntry> ReadBuildList()
    {
        var errors = new List<ContentError>();
        var list = ReadBuildList(errors);
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return list;
    }

    private List<BuildEntry> ReadBuildList(List<ContentError> errors)
    {
        var result = new List<BuildEntry>();
        var ctx = new FileContext(this, ContentPaths.BuildFile);
        var json = ReadJson(ctx, ContentPaths.BuildFile);
        if (json is { } e)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                ctx.Error("$", "expected {\"scenes\": [\"scenes/First.scene.json\", ...]}");
            }
            else
            {
                var i = 0;
                foreach (var s in scenes.EnumerateArray())
                {
                    var path = $"$.scenes[{i++}]";
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        ctx.Error(path, "expected the content path of a scene");
                        continue;
                    }

                    var p = ContentPaths.Normalize(s.GetString()!);
                    var full = ContentPaths.Resolve(RootOrThrow, p, out var err);
                    if (full is null)
                    {
                        ctx.Error(path, err!);
                    }
                    else if (!p.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal))
                    {
                        ctx.Error(path, $"a scene file name ends in {ContentPaths.SceneSuffix}");
                    }
                    else if (!File.Exists(full))
                    {
                        ctx.Error(path, $"scene file '{p}' does not exist");
                    }
                    else
                    {
                        result.Add(new BuildEntry(ContentPaths.NameOf(p), p));
                    }
                }
            }
        }

        errors.AddRange(ctx.Errors);
        return result;
    }

    /// <summary>A game cannot start without a scene (an engine for tests or tools may have none, so the game checks this itself).</summary>
    public static readonly ContentError NoScenes = new(ContentPaths.BuildFile, "$.scenes", "the build lists no scenes: the first one is where the game starts");

    /// <summary>Names of the scenes the build list names, or null without one (its errors are reported where the build list is read).</summary>
    public IReadOnlySet<string>? BuildSceneNames
    {
        get
        {
            if (buildSceneNames is null && Root is not null && File.Exists(Path.Combine(Root, ContentPaths.BuildFile)))
            {
                buildSceneNames = ReadBuildList(new List<ContentError>()).Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
            }

            return buildSceneNames;
        }
    }

    /// <summary>A record, read once per run and enabled on first load.</summary>
    public AssetRecord LoadRecord(string path) => LoadOrThrow(path, "record", LoadRecordFor);

    public T LoadRecord<T>(string path) where T : AssetRecord
    {
        var r = LoadRecord(path);
        return r as T ?? throw new ContentException(new List<ContentError> { new(path, "$.type", $"is a {r.GetType().Name}, not a {typeof(T).Name}") });
    }

    /// <summary>An object template: a detached tree that instantiation copies.</summary>
    public SceneObject LoadTemplate(string path) => LoadOrThrow(path, "template", LoadTemplateFor);

    private T LoadOrThrow<T>(string path, string what, Func<FileContext, string, JsonPath, T?> load)
        where T : class
    {
        var ctx = new FileContext(this, ContentPaths.Normalize(path));
        var loaded = load(ctx, path, JsonPath.None);
        if (loaded is null || ctx.Errors.Count > 0)
        {
            throw new ContentException(ctx.Errors.Count > 0 ? ctx.Errors : new List<ContentError> { new(path, "", $"{what} could not be loaded") });
        }

        return loaded;
    }

    /// <summary>
    /// Looks a file up among those read in this run. A file that failed is cached as null and hands its
    /// errors to each file that points at it again.
    /// </summary>
    private bool TryCached<T>(Dictionary<string, T?> cache, FileContext from, string path, out T? cached)
        where T : class
    {
        if (!cache.TryGetValue(path, out cached))
        {
            return false;
        }

        if (cached is null && failures.TryGetValue(path, out var errs))
        {
            from.Errors.AddRange(errs);
        }

        return true;
    }

    /// <summary>Remembers that a file failed with the errors of <paramref name="ctx"/>, and hands them on.</summary>
    private T? Failed<T>(Dictionary<string, T?> cache, FileContext from, FileContext ctx, string path)
        where T : class
    {
        cache[path] = null;
        failures[path] = ctx.Errors;
        from.Errors.AddRange(ctx.Errors);
        return null;
    }

    internal AssetRecord? LoadRecordFor(FileContext from, string rawPath, JsonPath jsonPath)
    {
        var path = ContentPaths.Normalize(rawPath);
        if (TryCached(records, from, path, out var cached))
        {
            return cached;
        }

        var ctx = new FileContext(this, path);
        if (!CheckPath(from, path, jsonPath, ContentPaths.RecordSuffix, out var full))
        {
            return null;
        }

        var json = ReadBuilt(ctx, path, full, out var held);
        using var lease = held;
        AssetRecord? record = null;
        if (json is { } e)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            {
                ctx.Error("$", "a record file is an object with \"type\" and the record's fields");
            }
            else
            {
                var type = ctx.ResolveType(tn.GetString()!, typeof(AssetRecord), JsonPath.Root.Key("type"));
                if (type is not null)
                {
                    record = (AssetRecord)Activator.CreateInstance(type)!;
                    record.Name = ContentPaths.NameOf(path);
                    record.ContentPath = path;

                    // Registered before its fields are read so that records may point at each other.
                    records[path] = record;
                    ValueReader.SetFields(ctx, record, e, JsonPath.Root, RecordSkip);
                    RunValidators(ctx);
                }
            }
        }

        if (ctx.Errors.Count > 0)
        {
            return Failed(records, from, ctx, path);
        }

        records[path] = record;
        if (!validating)
        {
            engine.Assets.Enable(record!);
        }

        return record;
    }

    internal SceneObject? LoadTemplateFor(FileContext from, string rawPath, JsonPath jsonPath)
    {
        var path = ContentPaths.Normalize(rawPath);
        if (TryCached(templates, from, path, out var cached))
        {
            return cached;
        }

        if (!CheckPath(from, path, jsonPath, ContentPaths.TemplateSuffix, out var full))
        {
            return null;
        }

        if (!loadingTemplates.Add(path))
        {
            from.Error(jsonPath, $"template '{path}' contains itself");
            return null;
        }

        try
        {
            var ctx = new FileContext(this, path);
            var json = ReadBuilt(ctx, path, full, out var held);
            using var lease = held;
            SceneObject? root = null;
            if (json is { } e)
            {
                root = ObjectBuilder.Build(ctx, e, JsonPath.Root, null);
                if (root is not null)
                {
                    ctx.Roots.Add(root);
                    ResolvePending(ctx);
                }
            }

            if (ctx.Errors.Count > 0 || root is null)
            {
                return Failed(templates, from, ctx, path);
            }

            templates[path] = root;
            return root;
        }
        finally
        {
            loadingTemplates.Remove(path);
        }
    }

    // The file's full path when it is a readable file of the kind, else an error for the file that points at it.
    private bool CheckPath(FileContext from, string path, JsonPath jsonPath, string suffix, out string full)
    {
        full = "";
        if (Root is null)
        {
            from.Error(jsonPath, $"there is no content folder to load '{path}' from");
            return false;
        }

        var resolved = ContentPaths.Resolve(Root, path, out var err);
        if (resolved is null)
        {
            from.Error(jsonPath, err!);
            return false;
        }

        full = resolved;
        if (!path.EndsWith(suffix, StringComparison.Ordinal))
        {
            from.Error(jsonPath, $"'{path}' is not a {suffix} file");
            return false;
        }

        if (!File.Exists(full))
        {
            from.Error(jsonPath, $"file '{path}' does not exist{DidYouMean.Hint(path, EnumerateJson(Root).Where(f => f.EndsWith(suffix, StringComparison.Ordinal)))}");
            return false;
        }

        return true;
    }

    /// <summary>Starts reading a scene file; the builder makes its objects detached, a few at a time.</summary>
    public SceneBuilder BeginScene(string path)
    {
        var ctx = new FileContext(this, ContentPaths.Normalize(path));
        var full = Root is null ? null : ContentPaths.Resolve(Root, ctx.File, out _);
        JsonElement? json = null;
        ParseLease? lease = null;
        if (full is null || !File.Exists(full))
        {
            ctx.Error("", $"scene file '{ctx.File}' does not exist");
        }
        else
        {
            json = ReadJson(ctx, ctx.File, lease: true, out lease, full);
        }

        return new SceneBuilder(this, ctx, json, lease);
    }

    internal bool Validating => validating;

    internal void ResolvePending(FileContext ctx)
    {
        // Fields are read after every object of the file exists, so references may point forward.
        for (var i = 0; i < ctx.Pending.Count; i++)
        {
            var p = ctx.Pending[i];
            ValueReader.SetFields(ctx, p.Target, p.Element, p.JsonPath, p.SkipKeys);
        }

        ctx.Pending.Clear();
        ctx.ReleasePending();
        RunValidators(ctx);
    }

    private static void RunValidators(FileContext ctx)
    {
        foreach (var (target, jsonPath) in ctx.Validators)
        {
            try
            {
                ((IContentValidator)target).ValidateContent(new ContentValidation(ctx.Errors, ctx.File, jsonPath, ctx.Loader));
            }
            catch (Exception e)
            {
                ctx.Error(jsonPath, $"validation failed: {e.Message}");
            }
        }

        ctx.Validators.Clear();
    }

    /// <summary>The record or template (or a component of its root) at a resources path such as "sceneLoader".</summary>
    public T? LoadResource<T>(string path) where T : class
    {
        if (Root is null)
        {
            return null;
        }

        var baseName = $"{ContentPaths.ResourcesFolder}/{ContentPaths.Normalize(path).TrimEnd('/')}";
        var record = baseName + ContentPaths.RecordSuffix;
        if (Exists(record))
        {
            var r = LoadRecord(record);
            if (r is T t)
            {
                return t;
            }
        }

        var template = baseName + ContentPaths.TemplateSuffix;
        if (Exists(template))
        {
            return Pick<T>(LoadTemplate(template));
        }

        return null;
    }

    /// <summary>Every record and template of the type in a resources folder and below, ordered by path.</summary>
    public T[] LoadAllResources<T>(string folder) where T : class
    {
        var result = new List<T>();
        if (Root is null)
        {
            return result.ToArray();
        }

        var dirPath = ContentPaths.Resolve(Root, $"{ContentPaths.ResourcesFolder}/{ContentPaths.Normalize(folder)}", out _);
        if (dirPath is null || !Directory.Exists(dirPath))
        {
            return result.ToArray();
        }

        foreach (var rel in EnumerateJson(dirPath))
        {
            if (rel.EndsWith(ContentPaths.RecordSuffix, StringComparison.Ordinal))
            {
                if (LoadRecord(rel) is T t)
                {
                    result.Add(t);
                }
            }
            else if (rel.EndsWith(ContentPaths.TemplateSuffix, StringComparison.Ordinal))
            {
                var picked = Pick<T>(LoadTemplate(rel));
                if (picked is not null)
                {
                    result.Add(picked);
                }
            }
        }

        return result.ToArray();
    }

    private static T? Pick<T>(SceneObject root) where T : class
        => root as T ?? root.GetComponent<T>();

    private bool Exists(string contentPath)
    {
        var full = ContentPaths.Resolve(RootOrThrow, contentPath, out _);
        return full is not null && File.Exists(full);
    }

    private IEnumerable<string> EnumerateJson(string dir)
    {
        var root = RootOrThrow;
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>Reads every content file and returns every error (an empty list when all is well).</summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var errors = new List<ContentError>();
        if (Root is null || !Directory.Exists(Root))
        {
            errors.Add(new ContentError(Root ?? "content", "", "the content folder does not exist"));
            return errors;
        }

        validating = true;
        try
        {
            ReadBuildList(errors);
            CloseDocuments();
            foreach (var rel in EnumerateJson(Root).Where(f => f != ContentPaths.BuildFile))
            {
                errors.AddRange(ValidateFile(rel));
            }
        }
        finally
        {
            validating = false;
        }

        return errors.Distinct().ToList();
    }

    /// <summary>The content files the whole check reads, in the order it reads them.</summary>
    internal List<string> FilesToValidate() => EnumerateJson(RootOrThrow).Where(f => f != ContentPaths.BuildFile).ToList();

    /// <summary>
    /// What the whole check finds in one file (with the errors of the files it points at: a file that
    /// failed hands its errors to every file that points at it), and the warnings first found there.
    /// </summary>
    internal (List<ContentError> Errors, ContentError[] Warnings) ValidateOne(string rel)
    {
        var warned = warnings.Count;
        validating = true;
        try
        {
            return (ValidateFile(rel), warnings.Skip(warned).ToArray());
        }
        finally
        {
            validating = false;
        }
    }

    /// <summary>The build list's errors, and its warnings, as the whole check finds them.</summary>
    internal (List<ContentError> Errors, ContentError[] Warnings) ValidateBuildList()
    {
        var errors = new List<ContentError>();
        var warned = warnings.Count;
        validating = true;
        try
        {
            ReadBuildList(errors);
        }
        finally
        {
            CloseDocuments();
            validating = false;
        }

        return (errors, warnings.Skip(warned).ToArray());
    }

    // What the whole check finds in one file; nothing of its documents stays open after it.
    private List<ContentError> ValidateFile(string rel)
    {
        try
        {
            return ValidateFileOpen(rel);
        }
        finally
        {
            CloseDocuments();
        }
    }

    private void CloseDocuments()
    {
        foreach (var open in openDocuments)
        {
            open.Dispose();
        }

        openDocuments.Clear();
    }

    private List<ContentError> ValidateFileOpen(string rel)
    {
        var ctx = new FileContext(this, rel);
        if (rel.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal))
        {
            var b = BeginScene(rel);
            b.BuildAll(throwOnErrors: false);
            return b.Errors.ToList();
        }

        if (rel.EndsWith(ContentPaths.TemplateSuffix, StringComparison.Ordinal))
        {
            LoadTemplateFor(ctx, rel, JsonPath.None);
        }
        else if (rel.EndsWith(ContentPaths.RecordSuffix, StringComparison.Ordinal))
        {
            LoadRecordFor(ctx, rel, JsonPath.None);
        }
        else
        {
            ctx.Error("", $"unknown kind of content file: names end in {ContentPaths.SceneSuffix}, {ContentPaths.TemplateSuffix} or {ContentPaths.RecordSuffix}");
        }

        return ctx.Errors;
    }

    private string RootOrThrow => Root ?? throw new InvalidOperationException("This engine has no content folder.");

    // Parsed files that passed the text checks, by full path, with the time and length they had then.
    private static readonly Dictionary<string, ((DateTime, long) Stamp, JsonElement Root)> Parsed = new(StringComparer.Ordinal);

    private JsonElement? ReadJson(FileContext ctx, string contentPath) => ReadJson(ctx, contentPath, lease: false, out _);

    /// <summary>
    /// Whether the templates and records read from now on are kept parsed for the process, for a later
    /// reader of the same file (the whole check beside the first load, another engine of the process).
    /// A game that has run its start-up check turns this off: its engine keeps what it built from each file,
    /// nothing would read them again, and a template met first in a later level is then read without
    /// a copy of its parse. What was kept stays kept.
    /// </summary>
    public static bool KeepParsedFiles
    {
        get => Volatile.Read(ref keepParsedFiles);
        set => Volatile.Write(ref keepParsedFiles, value);
    }

    private static bool keepParsedFiles = true;

    /// <summary>
    /// Reads ahead, on a few pool workers, the templates and records the given scenes, templates and records
    /// name, and every template and record those name in turn, so that a load that follows finds them parsed
    /// and checked (kept as <see cref="KeepParsedFiles"/> keeps them; the scenes given are only looked through,
    /// and a scene named inside a file is not followed: loading one scene does not load another). What cannot
    /// be read is left for the load to read and report. Does nothing while nothing read would be kept.
    /// </summary>
    public Task ReadAhead(IEnumerable<string> contentPaths)
    {
        if (Root is null || validating || !KeepParsedFiles)
        {
            return Task.CompletedTask;
        }

        var ahead = new ReadingAhead(this);
        foreach (var p in contentPaths)
        {
            ahead.Add(ContentPaths.Normalize(p), given: true);
        }

        var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var tasks = new Task[workers];
        for (var i = 0; i < workers; i++)
        {
            tasks[i] = Task.Run(ahead.Work);
        }

        return Task.WhenAll(tasks);
    }

    private sealed class ReadingAhead(ContentLoader loader)
    {
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> queue = new();
        private int outstanding;

        public void Add(string contentPath, bool given = false)
        {
            if (!contentPath.EndsWith(ContentPaths.TemplateSuffix, StringComparison.Ordinal)
                && !contentPath.EndsWith(ContentPaths.RecordSuffix, StringComparison.Ordinal)
                && !(given && contentPath.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal)))
            {
                return;
            }

            lock (seen)
            {
                if (!seen.Add(contentPath))
                {
                    return;
                }
            }

            Interlocked.Increment(ref outstanding);
            queue.Enqueue(contentPath);
        }

        public void Work()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref outstanding) > 0)
            {
                if (!queue.TryDequeue(out var path))
                {
                    spin.SpinOnce();
                    continue;
                }

                try
                {
                    Read(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Only a missed head start: the load reads the file itself and reports what is wrong.
                    Log.Info("Reading ahead left {0} to the load: {1}", path, e.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref outstanding);
                }
            }
        }

        private void Read(string path)
        {
            if (!KeepParsedFiles)
            {
                return;
            }

            var ctx = new FileContext(loader, path);
            var scene = path.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal);
            var json = loader.ReadJson(ctx, path, lease: scene, out var held);
            try
            {
                if (json is { } root)
                {
                    Follow(root);
                }
            }
            finally
            {
                held?.Dispose();
            }
        }

        // Every string that names a template or record file.
        private void Follow(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        Follow(p.Value);
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                    {
                        Follow(item);
                    }

                    break;
                case JsonValueKind.String:
                    var raw = JsonMarshal.GetRawUtf8Value(e);
                    if (raw.EndsWith(".json\""u8))
                    {
                        Add(ContentPaths.Normalize(e.GetString()!));
                    }

                    break;
            }
        }
    }

    /// <summary>Whether a sound parse of the file (by its full path) is kept for the process, as it is now on disk.</summary>
    internal static bool HoldsParse(string fullPath)
    {
        var info = new FileInfo(fullPath);
        lock (Parsed)
        {
            return info.Exists && Parsed.TryGetValue(fullPath, out var known) && known.Stamp == (info.LastWriteTimeUtc, info.Length);
        }
    }

    // A template's or record's parse, kept for the process or lent for the read (see KeepParsedFiles).
    private JsonElement? ReadBuilt(FileContext ctx, string contentPath, string full, out ParseLease? held)
        => ReadJson(ctx, contentPath, lease: !validating && !KeepParsedFiles, out held, full);

    /// <summary>
    /// A parsed file left as the parser made it, in buffers of the shared pool, until it is let go. A scene
    /// is read so: its objects are built from it over a few frames and nothing reads it after, so it is
    /// neither copied nor kept, and a level loaded again parses its file again into the same buffers.
    /// </summary>
    internal sealed class ParseLease : IDisposable
    {
        private JsonDocument? document;
        private byte[]? bytes;

        public ParseLease(JsonDocument document, byte[] bytes)
        {
            this.document = document;
            this.bytes = bytes;
        }

        public JsonElement Root => document!.RootElement;

        public void Dispose()
        {
            document?.Dispose();
            document = null;
            if (bytes is not null)
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
                bytes = null;
            }
        }
    }

    // With lease, a sound file's parse is handed over in its pooled buffers (see ParseLease) instead of
    // being copied and kept for the run.
    // resolved: the file's full path, when the caller has already resolved it and found the file there.
    private JsonElement? ReadJson(FileContext ctx, string contentPath, bool lease, out ParseLease? held, string? resolved = null)
    {
        held = null;
        string? err = null;
        var full = resolved ?? ContentPaths.Resolve(RootOrThrow, contentPath, out err);
        if (full is null)
        {
            ctx.Error("", err!);
            return null;
        }

        if (resolved is null && !File.Exists(full))
        {
            ctx.Error("", "file does not exist");
            return null;
        }

        try
        {
            // A file read and found sound before is not read again while it stays as it was: a level
            // loaded again, or the files the first load read (for the start-up check), cost no parsing.
            var info = new FileInfo(full);
            var stamp = (info.LastWriteTimeUtc, info.Length);
            lock (Parsed)
            {
                if (Parsed.TryGetValue(full, out var known) && known.Stamp == stamp)
                {
                    return known.Root;
                }
            }

            var errorsBefore = ctx.Errors.Count;

            // The file's bytes are read into a rented buffer. The game keeps a copy of the document of its
            // own, or borrows it on the rented buffers for the read (see ParseLease); the whole check keeps
            // it on the rented buffers until the file is done (they go back to the pool then), so checking
            // a file leaves nothing of its text behind.
            var (rented, length) = ReadRented(full);
            byte[]? bytes = rented;
            JsonDocument? doc = null;
            JsonElement root;
            try
            {
                doc = JsonDocument.Parse(bytes.AsMemory(0, length), JsonOptions);
                if (!CheckText(ctx, doc.RootElement))
                {
                    return null;
                }

                if (validating)
                {
                    var open = new ParseLease(doc, bytes);
                    openDocuments.Add(open);
                    doc = null;
                    bytes = null;
                    return open.Root;
                }

                if (lease)
                {
                    held = new ParseLease(doc, bytes);
                    doc = null;
                    bytes = null;
                    return held.Root;
                }

                root = doc.RootElement.Clone();
            }
            finally
            {
                doc?.Dispose();
                if (bytes is not null)
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
                }
            }

            // The whole check reads what others kept but keeps nothing of its own: most of what it reads (the
            // levels not played, in the window one) would only be held for nothing.
            if (ctx.Errors.Count == errorsBefore)
            {
                lock (Parsed)
                {
                    Parsed[full] = (stamp, root);
                }
            }

            return root;
        }
        catch (JsonException e)
        {
            ctx.Error($"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", $"not valid JSON: {FirstSentence(e.Message)}");
            return null;
        }
        catch (IOException e)
        {
            ctx.Error("", $"cannot read file: {e.Message}");
            return null;
        }
    }

    // The whole file in a buffer from the shared pool (give it back), and how much of it is the file.
    private static (byte[] Bytes, int Length) ReadRented(string full)
    {
        using var handle = File.OpenHandle(full);
        var size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength)
        {
            throw new IOException("the file is too large");
        }

        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent((int)size);
        var length = 0;
        try
        {
            while (length < size)
            {
                var read = RandomAccess.Read(handle, bytes.AsSpan(length, (int)size - length), length);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }
        }
        catch
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
            throw;
        }

        return (bytes, length);
    }

    /// <summary>
    /// What the JSON reader lets through but the game cannot use: text that is not valid UTF-8 (reading
    /// it would throw later, far from the file) and a key given twice in one object (the later one would
    /// win unseen). Answers false when the file's text cannot be read at all. The raw bytes are looked at,
    /// so a sound file costs no strings; the JSON path of a value is made only for an error.
    /// </summary>
    private static bool CheckText(FileContext ctx, JsonElement e) => CheckText(ctx, e, new List<(JsonProperty? Key, int Index)>());

    private static bool CheckText(FileContext ctx, JsonElement e, List<(JsonProperty? Key, int Index)> at)
    {
        var readable = true;
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var before = 0;
                foreach (var p in e.EnumerateObject())
                {
                    if (!(PlainText(JsonMarshal.GetRawUtf8PropertyName(p)) ?? Decodes(p.Value, p)))
                    {
                        ctx.Error(PathText(at), "a key here is not valid UTF-8 text");
                        readable = false;
                    }
                    else if (GivenBefore(e, p, before))
                    {
                        at.Add((p, -1));
                        ctx.Error(PathText(at), $"the key \"{p.Name}\" is given twice in this object; the later one would win unseen");
                        at.RemoveAt(at.Count - 1);
                    }

                    at.Add((p, -1));
                    readable &= CheckText(ctx, p.Value, at);
                    at.RemoveAt(at.Count - 1);
                    before++;
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    at.Add((null, i++));
                    readable &= CheckText(ctx, item, at);
                    at.RemoveAt(at.Count - 1);
                }

                break;
            case JsonValueKind.String:
                if (!(PlainText(JsonMarshal.GetRawUtf8Value(e)) ?? Decodes(e, null)))
                {
                    ctx.Error(PathText(at), "the text is not valid UTF-8");
                    readable = false;
                }

                break;
        }

        return readable;
    }

    /// <summary>Whether text without escapes is valid UTF-8; null for text with escapes, which has to be decoded to tell.</summary>
    private static bool? PlainText(ReadOnlySpan<byte> raw) => raw.Contains((byte)'\\') ? null : System.Text.Unicode.Utf8.IsValid(raw);

    /// <summary>Whether a key (or else a string value) decodes.</summary>
    private static bool Decodes(JsonElement value, JsonProperty? key)
    {
        try
        {
            _ = key is { } p ? p.Name : value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Whether one of the first <paramref name="before"/> keys of the object is the same as this one's.</summary>
    private static bool GivenBefore(JsonElement obj, JsonProperty key, int before)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(key);
        var escaped = raw.Contains((byte)'\\');
        var seen = 0;
        foreach (var other in obj.EnumerateObject())
        {
            if (seen++ == before)
            {
                return false;
            }

            var otherRaw = JsonMarshal.GetRawUtf8PropertyName(other);
            if (escaped || otherRaw.Contains((byte)'\\') ? SameName(other, key) : otherRaw.SequenceEqual(raw))
            {
                return true;
            }
        }

        return false;
    }

    private static bool SameName(JsonProperty a, JsonProperty b)
    {
        try
        {
            return a.Name == b.Name;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string PathText(List<(JsonProperty? Key, int Index)> at)
    {
        var text = new System.Text.StringBuilder("$");
        foreach (var (key, index) in at)
        {
            if (key is { } p)
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    name = "?";
                }

                text.Append('.').Append(name);
            }
            else
            {
                text.Append('[').Append(index).Append(']');
            }
        }

        return text.ToString();
    }
    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}
