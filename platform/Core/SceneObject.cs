using System.Collections.Concurrent;
using System.Reflection;

namespace Tetherfall.Platform.Core;

/// <summary>
/// A named node of a scene: a transform, a list of components, a tag and a layer, and children
/// through its transform. A scene object built outside a scene (an object template) gets no calls.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components;
    private bool activeSelf = true;
    private Scene? scene;
    private string tag = Untagged;
    private int layer;

    /// <summary>Creates an empty object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Engine.Current.Scenes.ActiveSceneOrPersistent, false)
    {
    }

    /// <summary>Creates an object with an interface rectangle instead of a plain transform.</summary>
    public static SceneObject CreateWithRect(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, null, true);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        else
        {
            Engine.Current.Scenes.ActiveSceneOrPersistent.AddRoot(o);
            Engine.Current.Lifecycle.RefreshTree(o);
        }

        return o;
    }

    internal SceneObject(string name, Scene? scene, bool rect, int componentCapacity = 4)
    {
        components = new List<Component>(Math.Max(1, componentCapacity));
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        components.Add(Transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
        }
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            SceneChanges.NoteSwitch();
        }
    }

    /// <summary>
    /// Where in the content this object was written: the file and JSON path of the object (or, for a
    /// copy, of what it was copied from). Null for objects made in code. Checks of a loaded level use
    /// it to name the line a designer must change.
    /// </summary>
    public ContentSource? Source { get; set; }

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                SceneChanges.NoteLayer();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all parents active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (!o.activeSelf)
                {
                    return false;
                }

                if (t.Parent is null)
                {
                    return o.scene is not null && o.scene.IsLoaded;
                }
            }

            return false;
        }
    }

    /// <summary>The scene of the object's root; none for object templates.</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    internal Scene? RootScene
    {
        get => scene;
        set
        {
            scene = value;
            SceneChanges.Note();
        }
    }

    public int ComponentCount
    {
        get
        {
            EnsureBuilt();
            return components.Count;
        }
    }

    public Component GetComponentAt(int index)
    {
        EnsureBuilt();
        return components[index];
    }

    public void SetActive(bool value)
    {
        if (value)
        {
            LeavesWhenDestroyed = false;
        }

        if (activeSelf == value)
        {
            return;
        }

        if (value)
        {
            EnsureBuilt();
        }

        activeSelf = value;
        SceneChanges.NoteSwitch();
        if (!IsDestroyed)
        {
            Engine.CurrentOrNull?.Lifecycle.RefreshTree(this);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("A scene object has exactly one transform.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c, bool runHooks = true)
    {
        c.SceneObject = this;
        components.Add(c);
        SceneChanges.Note();
        if (runHooks)
        {
            Engine.CurrentOrNull?.Lifecycle.Refresh(c);
        }
    }

    internal void Detach(Component c)
    {
        components.Remove(c);
        SceneChanges.Note();
    }

    public T? GetComponent<T>() where T : class
    {
        EnsureBuilt();
        return FirstOwn<T>();
    }

    private T? FirstOwn<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        EnsureBuilt();
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        EnsureBuilt();
        AppendOwn(results);
    }

    private void AppendOwn<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyOrDetached())
        {
            return null;
        }

        EnsureBuiltFor<T>();
        var own = FirstOwn<T>();
        if (own is not null)
        {
            return own;
        }

        var ch = Transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var o = ch[i].SceneObject;
            if (!includeInactive && !o.activeSelf)
            {
                continue;
            }

            var found = o.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !ActiveInHierarchyOrDetached())
        {
            return;
        }

        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        EnsureBuiltFor<T>();
        AppendOwn(results);
        var ch = Transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var o = ch[i].SceneObject;
            if (includeInactive || o.activeSelf)
            {
                o.CollectInChildren(includeInactive, results);
            }
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchyOrDetached())
            {
                continue;
            }

            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (includeInactive || o.ActiveInHierarchyOrDetached())
            {
                o.AppendComponents(list);
            }
        }

        return list.ToArray();
    }

    // Detached trees (templates) answer queries as if active so that tools can inspect them.
    private bool ActiveInHierarchyOrDetached() => Scene is null ? activeSelf : ActiveInHierarchy;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageTargets = new();

    /// <summary>
    /// Calls the method of that name on every behaviour of this object that has one (with the argument
    /// when the method takes one). Returns whether any receiver was found.
    /// </summary>
    public bool SendMessage(string method, object? argument = null)
    {
        var any = false;
        // Copy: a receiver may add or remove components.
        var snapshot = components.ToArray();
        foreach (var c in snapshot)
        {
            if (c is not Behaviour || c.IsDestroyed)
            {
                continue;
            }

            var m = MessageTargets.GetOrAdd((c.GetType(), method), static key => FindMessageTarget(key.Item1, key.Item2));
            if (m is null)
            {
                continue;
            }

            any = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Diagnostics.Log.Exception(e.InnerException);
            }
        }

        return any;
    }

    /// <summary>Sends the message to this object and then to each parent in turn.</summary>
    public void SendMessageUpwards(string method, object? argument = null)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            t.SceneObject.SendMessage(method, argument);
        }
    }

    private static MethodInfo? FindMessageTarget(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1)
                {
                    return m;
                }
            }
        }

        return null;
    }

    /// <summary>Finds an active object by name, or by a '/'-separated path from a root, in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Scenes.Find(nameOrPath);

    /// <summary>The first active object with the tag, in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => Engine.Current.Scenes.FindAllWithTag(tag);

    /// <summary>The first component of the type in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindFirst<T>(includeInactive);

    public static T[] FindAll<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindAll<T>(includeInactive);

    /// <summary>
    /// Asks for this inactive object to be taken out of its scene instead of destroyed when the tree it
    /// is in is destroyed (its level unloading): at the place its destruction would have had, what its
    /// components keep in the engine's worlds is let go, as their destruction would, and the object leaves
    /// its parent and stands detached, as an object template does. Nothing in it runs then and no find sees
    /// it, until it is placed under a transform again (<see cref="Transform.SetParent"/>) and switched on,
    /// which makes what its components need anew. Destroying the object itself still destroys it; switching
    /// it on again takes the request back. Refused (false) for an object that is active, destroyed or
    /// waiting to be destroyed.
    /// </summary>
    public bool LeaveSceneWhenDestroyed()
    {
        if (activeSelf || IsDestroyed || DestroyQueued)
        {
            return false;
        }

        LeavesWhenDestroyed = true;
        return true;
    }

    internal bool LeavesWhenDestroyed { get; set; }

    /// <summary>
    /// Set from content (<c>"buildWhenShown"</c>, on an object that starts switched off): a copy of this
    /// object is made as the object alone, and its components and children only when it is first switched
    /// on, or when anything asks for them (its components, its children, a reference into it, a search that
    /// would find something in it). A screen few players open in a level then costs the level's load nothing.
    /// </summary>
    internal bool BuildsWhenShown { get; set; }

    /// <summary>The copy whose making of this object's components and children waits (see <see cref="BuildsWhenShown"/>).</summary>
    internal Cloner.DeferredCopy? Deferred { get; set; }

    /// <summary>Makes what waits to be made of this object now.</summary>
    internal void EnsureBuilt()
    {
        if (Deferred is not null)
        {
            Cloner.BuildDeferred(this);
        }
    }

    // Whether what waits to be made of this object holds a component of the type (a search that looks at switched-off objects makes it then).
    private void EnsureBuiltFor<T>() where T : class
    {
        if (Deferred is { } d && d.Waiting.Find(w => w.Stand == this).Source is { } source && source.HoldsInTree<T>())
        {
            EnsureBuilt();
        }
    }

    private bool HoldsInTree<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T)
            {
                return true;
            }
        }

        foreach (var c in Transform.children)
        {
            if (c.SceneObject.HoldsInTree<T>())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the object stands outside every scene and hierarchy, neither destroyed nor placed.</summary>
    public bool IsDetached => !IsDestroyed && Transform.Parent is null && scene is null;

    internal void LeaveScene()
    {
        LeavesWhenDestroyed = false;
        var t = Transform;
        if (t.Parent is not null)
        {
            t.AttachRaw(null);
        }
        else
        {
            scene?.RemoveRoot(this);
            RootScene = null;
        }

        ReleaseWorldState(this);
    }

    private static void ReleaseWorldState(SceneObject o)
    {
        foreach (var c in o.components)
        {
            c.ReleaseWorldState();
        }

        foreach (var child in o.Transform.children)
        {
            ReleaseWorldState(child.SceneObject);
        }
    }

    /// <summary>Marks a root object to survive scene loads; a child is detached first.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => Engine.Current.Scenes.KeepAcrossScenes(obj);

    internal void OnParentChanged(bool wasRoot, Scene? oldScene)
    {
        var nowRoot = Transform.Parent is null;
        if (wasRoot && !nowRoot)
        {
            scene?.RemoveRoot(this);
            scene = null;
        }
        else if (!wasRoot && nowRoot)
        {
            oldScene?.AddRoot(this);
        }

        if (!IsDestroyed)
        {
            Engine.CurrentOrNull?.Lifecycle.RefreshTree(this);
        }
    }

    internal void ReplaceTransformForClone(Transform t)
    {
        components[0] = t;
        SceneChanges.Note();
        Transform = t;
        t.SceneObject = this;
    }
}
