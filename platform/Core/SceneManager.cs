using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Core;

/// <summary>
/// Loads scenes by name or build index, at once (at the end of the frame) or in the background over
/// several frames, single or additive, and keeps the objects that survive scene loads.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeptAcrossScenes";

    private readonly Engine engine;
    private readonly List<Scene> loaded = new();
    private readonly List<BuildEntry> build = new();
    private readonly Queue<(int Index, LoadSceneMode Mode)> pendingNow = new();
    private readonly List<SceneLoadOperation> background = new();
    private readonly List<Scene> pendingUnloads = new();
    private Scene? active;
    private Scene? buildTarget;

    // A scene being built ahead of its load (behind a fade), a few root objects at the end of each frame.
    private int preparedIndex = -1;
    private Content.SceneBuilder? prepared;

    /// <summary>Root objects a prepared scene builds at the end of each frame.</summary>
    public const int PreparedRootsPerFrame = 8;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(PersistentSceneName, "", -1) { IsLoaded = true };
        var untitled = new Scene("Untitled", "", -1) { IsLoaded = true };
        loaded.Add(untitled);
        active = untitled;
    }

    /// <summary>Raised after a scene has been switched in and its objects created.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => active ?? Persistent;

    internal Scene ActiveSceneOrPersistent => buildTarget ?? active ?? Persistent;

    public int SceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    public int SceneCountInBuild => build.Count;

    public IReadOnlyList<BuildEntry> BuildList => build;

    public bool IsLoading => pendingNow.Count > 0 || background.Count > 0;

    /// <summary>A scene is being built ahead of its load (see <see cref="PrepareScene(int)"/>).</summary>
    public bool IsPreparing => preparedIndex >= 0;

    public void SetBuildList(IEnumerable<BuildEntry> entries)
    {
        build.Clear();
        build.AddRange(entries);
    }

    public int BuildIndexOf(string sceneName)
    {
        for (var i = 0; i < build.Count; i++)
        {
            if (build[i].Name == sceneName)
            {
                return i;
            }
        }

        return -1;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            throw new ArgumentException($"Scene {scene.Name} is not loaded.", nameof(scene));
        }

        var old = active;
        active = scene;
        if (!ReferenceEquals(old, scene))
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(RequireIndex(name), mode);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        pendingNow.Enqueue((buildIndex, mode));
    }

    /// <summary>
    /// Starts building a scene's objects ahead of its load, a few root objects at the end of each frame and
    /// detached, so that nothing in them runs; a later <see cref="LoadScene(int, LoadSceneMode)"/> of the same
    /// scene only finishes the building and switches it in. Loading another scene drops the prepared one.
    /// Content errors are reported by the load, as without preparing.
    /// </summary>
    public void PrepareScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        if (preparedIndex == buildIndex || build[buildIndex].Populate is not null)
        {
            return;
        }

        preparedIndex = buildIndex;
        prepared?.Release();
        prepared = null;
    }

    public void PrepareScene(string name) => PrepareScene(RequireIndex(name));

    /// <summary>Share of the prepared scene's root objects built so far; -1 when none is being prepared.</summary>
    public float PreparedFraction(int buildIndex)
        => preparedIndex != buildIndex ? -1f : prepared is null ? 0f : prepared.IsBuilt ? 1f : prepared.Fraction;

    private Content.SceneBuilder? TakePrepared(int buildIndex)
    {
        var builder = preparedIndex == buildIndex ? prepared : null;
        preparedIndex = -1;
        prepared = null;
        return builder;
    }

    private void StepPrepared()
    {
        if (preparedIndex < 0 || prepared is { IsBuilt: true })
        {
            return;
        }

        prepared ??= engine.Content.BeginScene(build[preparedIndex].Path);
        prepared.BuildSome(PreparedRootsPerFrame, throwOnErrors: false);
    }

    /// <summary>Loads a scene right now; for hosts and tests, outside the frame.</summary>
    public Scene LoadSceneImmediate(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        return Perform(buildIndex, mode, null);
    }

    public Scene LoadSceneImmediate(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneImmediate(RequireIndex(name), mode);

    /// <summary>Starts a background load; it advances one step a frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(RequireIndex(name), mode);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex, mode);
        if (buildIndex == preparedIndex)
        {
            op.Builder = TakePrepared(buildIndex);
        }

        background.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene at the end of the frame.</summary>
    public void UnloadScene(Scene scene)
    {
        if (loaded.Contains(scene) && !pendingUnloads.Contains(scene))
        {
            pendingUnloads.Add(scene);
        }
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Warning("Only root objects can be kept across scenes; {0} was detached from its parent first.", obj.Name);
            obj.Transform.SetParent(null, true);
        }

        var from = obj.RootScene;
        if (ReferenceEquals(from, Persistent))
        {
            return;
        }

        from?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
        engine.Lifecycle.RefreshTree(obj);
    }

    /// <summary>Runs at the end of each frame: unloads, loads at once, and one step of each background load.</summary>
    internal void ProcessFrameEnd()
    {
        while (pendingUnloads.Count > 0)
        {
            var s = pendingUnloads[0];
            pendingUnloads.RemoveAt(0);
            Unload(s);
        }

        while (pendingNow.Count > 0)
        {
            var (index, mode) = pendingNow.Dequeue();
            Perform(index, mode, null);
        }

        if (background.Count > 0)
        {
            Step(background[0]);
            if (background[0].IsDone)
            {
                background.RemoveAt(0);
            }
        }
        else
        {
            StepPrepared();
        }
    }

    private void Step(SceneLoadOperation op)
    {
        var entry = build[op.BuildIndex];
        if (op.Builder is null && entry.Populate is null)
        {
            op.Builder = engine.Content.BeginScene(entry.Path);
        }

        if (op.Builder is not null && !op.Builder.IsBuilt)
        {
            op.Builder.BuildSome(16);
            op.Progress = 0.9f * op.Builder.Fraction;
            if (!op.Builder.IsBuilt)
            {
                return;
            }
        }

        op.Progress = 0.9f;
        if (!op.AllowSceneActivation)
        {
            return;
        }

        op.Scene = Perform(op.BuildIndex, op.Mode, op.Builder);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private Scene Perform(int index, LoadSceneMode mode, Content.SceneBuilder? builder)
    {
        var entry = build[index];
        var scene = new Scene(entry.Name, entry.Path, index);
        if (builder is null && (mode == LoadSceneMode.Single || index == preparedIndex))
        {
            // A scene still half built ahead is built afresh: finishing the half-built one in this frame
            // left a large level's objects unstarted.
            var ahead = TakePrepared(index);
            builder = ahead is { IsBuilt: true } ? ahead : null;
            if (builder is null)
            {
                ahead?.Release();
            }
        }
        else if (mode == LoadSceneMode.Single)
        {
            prepared?.Release();
            TakePrepared(-1);
        }

        // Build the new scene detached, so that nothing in it runs before it is switched in.
        var previousTarget = buildTarget;
        buildTarget = scene;
        try
        {
            if (entry.Populate is not null)
            {
                entry.Populate(scene);
            }
            else
            {
                builder ??= engine.Content.BeginScene(entry.Path);
                builder.BuildAll();
                builder.MoveInto(scene);
            }
        }
        finally
        {
            buildTarget = previousTarget;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
            {
                Unload(old);
            }
        }

        loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || active is null)
        {
            var old = active;
            active = scene;
            ActiveSceneChanged?.Invoke(old, scene);
        }

        foreach (var root in scene.roots.ToArray())
        {
            engine.Lifecycle.RefreshTree(root);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (!loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.roots.ToArray())
        {
            engine.Lifecycle.DestroyObject(root);
        }

        scene.IsLoaded = false;
        found.Clear();
        if (ReferenceEquals(active, scene))
        {
            active = loaded.Count > 0 ? loaded[0] : null;
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Destroys every loaded scene and the kept objects; used at shut-down.</summary>
    internal void UnloadEverything()
    {
        foreach (var s in loaded.ToArray())
        {
            Unload(s);
        }

        foreach (var root in Persistent.roots.ToArray())
        {
            engine.Lifecycle.DestroyObject(root);
        }
    }

    private int RequireIndex(string name)
    {
        var i = BuildIndexOf(name);
        if (i < 0)
        {
            throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        }

        return i;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"Build index {buildIndex} is not in the build list of {build.Count} scenes.");
        }
    }

    // Searches over every loaded scene, then the kept objects.
    private IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var s in SearchScenes())
            {
                foreach (var r in s.roots)
                {
                    if (r.Name == parts[0] && r.ActiveInHierarchy)
                    {
                        var t = parts.Length > 1 ? r.Transform.Find(parts[1]) : r.Transform;
                        if (t is not null && t.SceneObject.ActiveInHierarchy)
                        {
                            return t.SceneObject;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var s in SearchScenes())
        {
            foreach (var r in s.roots)
            {
                var f = FindIn(r, nameOrPath);
                if (f is not null)
                {
                    return f;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null)
            {
                return f;
            }
        }

        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        var question = (default(Type), tag, false, false);
        var now = SceneChanges.Version;
        if (!Kept(question, now, out var answer))
        {
            answer = Keep(question, now, WalkTagged(tag));
        }

        return Copy((SceneObject[])answer!);
    }

    private SceneObject[] WalkTagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var s in SearchScenes())
        {
            foreach (var r in s.roots)
            {
                CollectTagged(r, tag, list);
            }
        }

        return list.Count == 0 ? Array.Empty<SceneObject>() : list.ToArray();
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        if (o.Tag == tag)
        {
            list.Add(o);
        }

        foreach (var c in o.Transform.children)
        {
            CollectTagged(c.SceneObject, tag, list);
        }
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        var question = (typeof(T), default(string), includeInactive, true);
        var now = CountFor(includeInactive);
        if (!Kept(question, now, out var answer))
        {
            answer = Keep(question, now, WalkFirst<T>(includeInactive));
        }

        return (T?)answer;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var question = (typeof(T), default(string), includeInactive, false);
        var now = CountFor(includeInactive);
        if (!Kept(question, now, out var answer))
        {
            answer = Keep(question, now, WalkAll<T>(includeInactive));
        }

        return Copy((T[])answer!);
    }

    // What a find's answer can change with: switching objects on or off matters only to one that leaves them out.
    private static long CountFor(bool includeInactive) => includeInactive ? SceneChanges.Structure : SceneChanges.Version;

    // The answers of the finds, each with the change count it was found at: a level's scripts and the bot ask
    // the same questions every frame, mostly of a scene that has not changed since.
    private readonly Dictionary<(Type? Type, string? Tag, bool IncludeInactive, bool First), (long Version, object? Answer)> found = new();

    private bool Kept((Type?, string?, bool, bool) question, long now, out object? answer)
    {
        if (found.TryGetValue(question, out var kept) && kept.Version == now)
        {
            answer = kept.Answer;
            return true;
        }

        answer = null;
        return false;
    }

    // The count is the one read before the walk: a change made meanwhile, anywhere, makes it be found again.
    private object? Keep((Type?, string?, bool, bool) question, long now, object? answer)
    {
        found[question] = (now, answer);
        return answer;
    }

    // The caller owns what it is handed; the kept answer stays as it was found.
    private static T[] Copy<T>(T[] kept) => kept.Length == 0 ? kept : (T[])kept.Clone();

    private T? WalkFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in SearchScenes())
        {
            foreach (var r in s.roots)
            {
                if (!includeInactive && !r.ActiveSelf)
                {
                    continue;
                }

                var f = r.GetComponentInChildren<T>(includeInactive);
                if (f is not null)
                {
                    return f;
                }
            }
        }

        return null;
    }

    private T[] WalkAll<T>(bool includeInactive) where T : class
    {
        var all = new List<T>();
        var tmp = new List<T>();
        foreach (var s in SearchScenes())
        {
            foreach (var r in s.roots)
            {
                r.GetComponentsInChildren(includeInactive, tmp);
                all.AddRange(tmp);
            }
        }

        return all.Count == 0 ? Array.Empty<T>() : all.ToArray();
    }
}
