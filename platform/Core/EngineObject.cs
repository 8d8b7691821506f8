using System.Diagnostics.CodeAnalysis;

namespace Tetherfall.Platform.Core;

/// <summary>Flags that change how the editor-facing tools treat an object.</summary>
[Flags]
public enum ObjectFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,

    /// <summary>An asset record that stays in memory even when no loaded scene refers to it.</summary>
    KeepLoaded = 4,
}

/// <summary>
/// Base of everything the engine owns: scene objects, components and asset records.
/// A destroyed object stays a valid C# reference; <see cref="EngineObjectExtensions.Alive"/> is the test
/// game code uses where "a destroyed object counts as none".
/// </summary>
public abstract class EngineObject
{
    private string name = "";
    private bool isDestroyed;

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public ObjectFlags Flags { get; set; }

    /// <summary>True once the object has really been destroyed (deferred destruction has run).</summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            SceneChanges.Note();
        }
    }

    /// <summary>True between a deferred <see cref="Destroy"/> call and the end of the frame.</summary>
    internal bool DestroyQueued;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        Engine.Current.Destroy(obj, delay);
    }

    /// <summary>Destroys the object now; its destruction hooks run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Copies an object tree (or the tree of a component) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, null, null, true);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, true);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The same test for a reference typed by an interface that an engine object implements.</summary>
    public static bool AliveRef([NotNullWhen(true)] this object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };
}
