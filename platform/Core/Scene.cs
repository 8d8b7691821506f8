namespace Tetherfall.Platform.Core;

/// <summary>A loaded (or loading) scene: its root objects and where it came from.</summary>
public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<SceneObject> roots = new();
    private bool isLoaded;

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }

    /// <summary>Content path of the scene file, e.g. "scenes/Level1.scene.json"; empty for scenes made at run time.</summary>
    public string Path { get; }

    /// <summary>Position in the build list, or -1.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    public bool IsLoaded
    {
        get => isLoaded;
        internal set
        {
            isLoaded = value;
            SceneChanges.Note();
        }
    }

    /// <summary>Colour the window is cleared with when no camera draws a sky.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    internal void AddRoot(SceneObject o)
    {
        o.RootScene = this;
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        SceneChanges.Note();
        if (ReferenceEquals(o.RootScene, this))
        {
            o.RootScene = null;
        }
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
            SceneChanges.Note();
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
