using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.PrimaryResourceSystem;
using Zandel.Framework.ResourceCore.Initialization;

namespace Zandel.Framework.ResourceCore;

/// <summary>
/// A resource mirrored in the preference store under its key: loaded (or first written) when the record
/// is enabled, saved when it is disabled, which includes quitting the game.
/// </summary>
public abstract class StorableResource : BaseResource, IStorableResource, IMultipleEventHandler
{
    [Stored]
    protected NeverUnloadFlag m_NeverUnload;

    [Stored]
    protected UniqueID m_Key = new(UniqueID.NewStringID());

    [Stored]
    protected ResourceInitializeOptions m_InitializeOptions = new(StartValueMode.InitialValue, autoLoad: true, autoSave: true);

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>The preference key; the designer may overwrite the generated one.</summary>
    public UniqueID Key
    {
        get => m_Key;
        set => m_Key = value;
    }

    public ResourceInitializeOptions InitializeOptions
    {
        get => m_InitializeOptions;
        set => m_InitializeOptions = value;
    }

    public bool NeverUnload => m_NeverUnload.Flag;

    public virtual bool IsStored => !string.IsNullOrEmpty(StorageId) && Preferences.HasKey(StorageId);

    public virtual string StorageId => m_Key.ID;

    // Records with equal keys hash alike.
    public override int GetHashCode() => m_Key.ID is null ? 0 : StringComparer.Ordinal.GetHashCode(m_Key.ID);

    protected override void OnEnable()
    {
        if (m_InitializeOptions.InitialCanInit())
        {
            Initialize();
        }

        if (m_InitializeOptions.InitialCanLoad(IsStored))
        {
            Load();
        }

        if (m_InitializeOptions.InitialCanSave(IsStored))
        {
            Save();
        }

        m_NeverUnload.Initialize(this);
    }

    public override void Initialize() => m_NeverUnload.Initialize(this);

    public void SetNeverUnload(bool neverUnload) => m_NeverUnload.SetFlag(this, neverUnload);

    public virtual void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public virtual void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDisable()
    {
        m_OnDestroy?.Invoke(this);
        if (m_InitializeOptions.AutoSave)
        {
            Save();
        }
    }

    public abstract void Save();

    public abstract void Load();

    /// <summary>Save (0), Load (1).</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add(new CustomAction(Save));
        list.Add(new CustomAction(Load));
    }

    public void LogInvalidKeySaveMessage() => Log.Error(ResourceLoader.GetInvalidKeySaveMessage(this));

    /// <summary>The key to save under; without one the invalid-key error is logged and false returned.</summary>
    protected bool TryGetSaveKey(out string key)
    {
        key = StorageId;
        if (string.IsNullOrEmpty(key))
        {
            LogInvalidKeySaveMessage();
            return false;
        }

        return true;
    }

    /// <summary>The key to load from when it holds a stored value; without a key the invalid-key error is logged.</summary>
    protected bool TryGetLoadKey(out string key)
    {
        key = StorageId;
        if (string.IsNullOrEmpty(key))
        {
            LogInvalidKeyLoadMessage();
            return false;
        }

        return IsStored;
    }

    public void LogInvalidKeyLoadMessage() => Log.Error(ResourceLoader.GetInvalidKeyLoadMessage(this));
}
