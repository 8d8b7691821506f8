namespace Tetherfall.Platform.Core;

/// <summary>
/// A part of a scene object. The engine calls its hooks at fixed moments: creation when its object is
/// first active in a loaded scene, enable and disable as it becomes live or stops being live, destruction
/// when it goes away. Components of detached trees (object templates) get no calls.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is part of.</summary>
    public SceneObject SceneObject
    {
        get => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => sceneObject = value;
    }

    internal bool HasSceneObject => sceneObject is not null;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? base.Name;
        set
        {
            if (sceneObject is null)
            {
                base.Name = value;
            }
            else
            {
                sceneObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Lifecycle bookkeeping kept by the engine.
    internal bool Created;
    internal bool Live;

    /// <summary>Whether the component itself is switched on (behaviours have an enabled flag).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>Sets a switchable component's own enabled flag and lets the lifecycle call its enable or disable hook.</summary>
    private protected void SwitchEnabled(ref bool flag, bool value)
    {
        if (flag == value)
        {
            return;
        }

        flag = value;
        if (HasSceneObject && !IsDestroyed)
        {
            Engine.Current.Lifecycle.Refresh(this);
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string method, object? argument = null) => SceneObject.SendMessage(method, argument);

    public void SendMessageUpwards(string method, object? argument = null) => SceneObject.SendMessageUpwards(method, argument);

    /// <summary>Runs once, when the object is first active in a loaded scene.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the component becomes live (enabled on an active object).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs each time the component stops being live.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once, when the component or its object is destroyed, if it had been created.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Lets go of what this switched-off component still keeps in the engine's worlds for its next switch-on
    /// (library bodies and shapes made for it), as its destruction would: its object leaves its scene
    /// instead of being destroyed (<see cref="SceneObject.LeaveSceneWhenDestroyed"/>), and whatever it
    /// needs is made anew when it is switched on again.
    /// </summary>
    internal virtual void ReleaseWorldState()
    {
    }
}
