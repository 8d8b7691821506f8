using Tetherfall.Platform.Core;

namespace Zandel.Framework.ResourceCore.Initialization;

/// <summary>Start-up and shut-down behaviour of a storable resource.</summary>
[Serializable]
public struct ResourceInitializeOptions
{
    [Stored]
    private bool m_AutoLoad;

    [Stored]
    private bool m_AutoSave;

    public ResourceInitializeOptions(StartValueMode options, bool autoLoad, bool autoSave)
    {
        m_AutoSave = autoSave;
        m_AutoLoad = autoLoad || options == StartValueMode.SavedValue;
    }

    /// <summary>Load the stored value when enabled; also decides the first save.</summary>
    public readonly bool AutoLoad => m_AutoLoad;

    /// <summary>Save the value when disabled.</summary>
    public readonly bool AutoSave => m_AutoSave;

    public readonly bool InitialCanInit() => true;

    public readonly bool InitialCanLoad(bool isStored) => m_AutoLoad && isStored;

    // The auto-load switch, not the auto-save one, decides whether the start value is written on the first run.
    public readonly bool InitialCanSave(bool isStored) => m_AutoLoad && !isStored;
}
