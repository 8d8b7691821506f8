namespace Tetherfall.Platform.Core;

/// <summary>
/// A shared data object edited by the level designer. Each record file is loaded once per run and
/// shared by everything that points at it; it is enabled when loaded and disabled at shut-down.
/// </summary>
public abstract class AssetRecord : EngineObject
{
    /// <summary>Content path of the record's file, or empty for records made at run time.</summary>
    public string ContentPath { get; internal set; } = "";

    internal bool EnabledState;

    /// <summary>Runs when the record is loaded (or made at run time).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs when the record is unloaded, at the latest when the game shuts down.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs when the record is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Makes a record at run time; it is not saved anywhere.</summary>
    public static T Create<T>() where T : AssetRecord, new()
    {
        var r = new T { Name = typeof(T).Name };
        Engine.Current.Assets.AddRuntime(r);
        return r;
    }

    public static AssetRecord Create(Type type)
    {
        var r = (AssetRecord)Activator.CreateInstance(type)!;
        r.Name = type.Name;
        Engine.Current.Assets.AddRuntime(r);
        return r;
    }
}
