/*
 * Describes one scene of the build as an asset that designers can refer to, with a preferred load
 * mode. LoadScene passes the record itself to the shared SceneLoader, which does the loading and
 * raises this record's events as the phases go by. The record therefore keeps no loading state of
 * its own.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.SceneLoading;

/// <summary>Names a scene of the build by its index and announces that scene's loading phases.</summary>
public class SceneReferenceAsset : AssetRecord, IMultipleEvent, IMultipleEventHandler
{
    /// <summary>Names <see cref="m_BuildIndex"/> for the designer tooling.</summary>
    public const int BuildIndexId = 1;

    public readonly CustomEvent OnLoadingStart = new();
    public readonly CustomEvent OnBeforeLoadingEnd = new();
    public readonly CustomEvent OnLoadingEnd = new();
    /// <summary>
    /// Raised only during background loads, with values below
    /// SceneLoader.MaxInActiveLoadingProgress.
    /// </summary>
    public readonly CustomEvent<float> OnProgress = new();
    public readonly CustomEvent OnUnloadingStart = new();
    public readonly CustomEvent OnUnloadingEnd = new();

    /// <summary>Index in the build's scene list; -1 until the designer picks a scene.</summary>
    [Stored]
    protected int m_BuildIndex = -1;

    [Stored]
    protected LoadMode m_LoadMode = LoadMode.Default;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>
    /// Numbered differently from SceneLoader.LoadMode because Default takes 0;
    /// SceneLoader.ToLoadMode translates by name.
    /// </summary>
    public enum LoadMode
    {
        Default = 0,
        Synchronous = 1,
        Asynchronous = 2,
        Synchronous_NoDeactivation = 3,
        ASynchronous_NoDeactivation = 4,
    }

    public int BuildIndex
    {
        get => m_BuildIndex;
        set => m_BuildIndex = value;
    }

    public LoadMode LoadingMode
    {
        get => m_LoadMode;
        set => m_LoadMode = value;
    }

    public void LoadScene()
    {
        // Fetched once, since the loader both resolves Default to its own default mode and carries
        // out the load.
        var loader = SceneLoader.Instance;
        loader.Load(this, loader.ToLoadMode(m_LoadMode));
    }

    public void RaiseOnLoadProgress(float progress) => OnProgress.Invoke(progress);

    /// <summary>
    /// OnLoadingStart (0), OnBeforeLoadingEnd (1), OnLoadingEnd (2), OnProgress (3), OnUnloadingStart (4),
    /// OnUnloadingEnd (5).
    /// </summary>
    public void AddEvents(EventList list)
    {
        // Keep this order in step with the numbers above.
        list.Add(OnLoadingStart);
        list.Add(OnBeforeLoadingEnd);
        list.Add(OnLoadingEnd);
        list.Add(OnProgress);
        list.Add(OnUnloadingStart);
        list.Add(OnUnloadingEnd);
    }

    /// <summary>LoadScene (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(LoadScene));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    /// <summary>
    /// Subscribers are told when the record is disabled, so despite the names the callbacks do not
    /// wait for its destruction.
    /// </summary>
    protected override void OnDisable() => m_OnDestroy?.Invoke(this);
}
