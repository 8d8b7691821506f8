/*
 * Carries out scene changes for the game, one request at a time. Load checks the request, notes it
 * in m_LoadingScene, raises the start events and then loads at once or through a routine stepped
 * by the behaviour proxy. The request stays open until the scene manager reports a loaded scene;
 * HandleSceneLoaded then updates the scene records and raises the end events. Those handlers are
 * subscribed in Initialize, which the Instance getter calls, so the loader should be reached
 * through Instance.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.Singletons;

namespace Zandel.Framework.SceneLoading;

/// <summary>
/// Loads one scene at a time by build index, replacing the loaded scenes, at once or in the background,
/// and announces each phase for every scene through its events (and through the scene's own record).
/// </summary>
public class SceneLoader : RecordedSingleton<SceneLoader, SceneLoader.PathPlugin>, IMultipleEvent
{
    /// <summary>The most a background load reaches while its activation is held back.</summary>
    public const float MaxInActiveLoadingProgress = 0.9f;

    public const string InvalidBuildIndexMessage = "Build index {0} of SceneReference {1} does not exist in build settings. It can not be loaded";

    /// <summary>
    /// Both placeholders take build indexes, not names.
    /// </summary>
    public const string LoadingInProgressMessage = "Another scene {0} is loading. Scene Loading system does not support loading scenes simultaneously currently.The requested scene {1} can not be loaded right now. Load it when the current loading scene is loaded completely.";

    public const string MissingReferenceMessage = "No SceneReference was given, so no scene can be loaded.";

    /// <summary>
    /// These mirror the events on the scene record; apart from the shared phases, they add the
    /// scene as argument, so one listener can follow all loads.
    /// </summary>
    public readonly CustomEvent<SceneReferenceAsset?> OnLoadingStart = new();
    public readonly CustomEvent<SceneReferenceAsset?> OnBeforeLoadingEnd = new();
    public readonly CustomEvent<SceneReferenceAsset?> OnLoadingEnd = new();
    public readonly CustomEvent<SceneReferenceAsset?, float> OnLoadingProgress = new();
    public readonly CustomEvent<SceneReferenceAsset?> OnUnloadingStart = new();
    public readonly CustomEvent<SceneReferenceAsset?> OnUnloadingEnd = new();

    [Stored]
    protected LoadMode m_DefaultLoadMode = LoadMode.Asynchronous;

    [Stored]
    protected bool m_LogLoading;

    private SceneReferenceAsset? m_PreviousScene;
    private SceneReferenceAsset? m_CurrentScene;
    /// <summary>
    /// Doubles as the lock: while it is set, Load refuses further requests.
    /// </summary>
    private SceneReferenceAsset? m_LoadingScene;
    /// <summary>
    /// The manager the handlers were added to, kept so that Unsubscribe removes them from that same
    /// object.
    /// </summary>
    private SceneManager? m_Scenes;

    /// <summary>
    /// The numbers differ from those of SceneReferenceAsset.LoadMode (1 is Asynchronous here but
    /// Synchronous there), so convert with ToLoadMode and never by a cast.
    /// </summary>
    public enum LoadMode
    {
        Synchronous = 0,
        Asynchronous = 1,
        Synchronous_NoDeactivation = 2,
        Asynchronous_NoDeactivation = 3,
    }

    public LoadMode DefaultLoadMode
    {
        get => m_DefaultLoadMode;
        set => m_DefaultLoadMode = value;
    }

    public bool LogLoading
    {
        get => m_LogLoading;
        set => m_LogLoading = value;
    }

    public SceneReferenceAsset? PreviousScene => m_PreviousScene;

    public SceneReferenceAsset? CurrentScene => m_CurrentScene;

    public SceneReferenceAsset? LoadingScene => m_LoadingScene;

    /// <summary>The loader's mode for a scene record's mode; <c>Default</c> means <see cref="DefaultLoadMode"/>.</summary>
    public LoadMode ToLoadMode(SceneReferenceAsset.LoadMode mode) => mode switch
    {
        SceneReferenceAsset.LoadMode.Synchronous => LoadMode.Synchronous,
        SceneReferenceAsset.LoadMode.Asynchronous => LoadMode.Asynchronous,
        SceneReferenceAsset.LoadMode.Synchronous_NoDeactivation => LoadMode.Synchronous_NoDeactivation,
        SceneReferenceAsset.LoadMode.ASynchronous_NoDeactivation => LoadMode.Asynchronous_NoDeactivation,
        _ => m_DefaultLoadMode,
    };

    /// <summary>
    /// The three checks come before any state changes or events, so a refused request only logs an
    /// error and leaves the loader as it was.
    /// </summary>
    public void Load(SceneReferenceAsset? sceneReference, LoadMode mode)
    {
        var scenes = Engine.Current.Scenes;
        if (sceneReference is null)
        {
            Log.Error(MissingReferenceMessage);
            return;
        }

        var index = sceneReference.BuildIndex;
        if (index < 0 || index >= scenes.SceneCountInBuild)
        {
            Log.Error(InvalidBuildIndexMessage, index, sceneReference.Name);
            return;
        }

        if (m_LoadingScene is not null)
        {
            Log.Error(LoadingInProgressMessage, m_LoadingScene.BuildIndex, index);
            return;
        }

        // Set before the first event, so a handler that calls Load again is refused instead of
        // starting a second load.
        m_LoadingScene = sceneReference;
        // Before the first completed load no current scene is known, and the unloading events are
        // skipped.
        if (m_CurrentScene is not null)
        {
            if (m_LogLoading)
            {
                Log.Info("Unloading start: " + m_CurrentScene.Name);
            }

            m_CurrentScene.OnUnloadingStart.Invoke();
            OnUnloadingStart.Invoke(m_CurrentScene);
        }

        sceneReference.OnLoadingStart.Invoke();
        OnLoadingStart.Invoke(sceneReference);

        switch (mode)
        {
            case LoadMode.Asynchronous:
                var proxy = Proxy;
                if (proxy is null)
                {
                    // Without the proxy nothing can step a background load; loading at once still works.
                    Log.Warning("The scene loader has no behaviour proxy to load {0} in the background; it is loaded at once.", sceneReference.Name);
                    LoadNow(scenes, sceneReference);
                    break;
                }

                // The routine runs on the proxy's component, which is kept across scenes and so
                // outlives the scene being replaced.
                proxy.StartRoutine(LoadInBackground(scenes, sceneReference));
                break;
            case LoadMode.Synchronous:
                LoadNow(scenes, sceneReference);
                break;
            default:
                // The modes that keep the old scene's objects are not settled: the request stays
                // under way until some scene is loaded by other means.
                break;
        }
    }

    private void LoadNow(SceneManager scenes, SceneReferenceAsset sceneReference)
    {
        // The end events are not raised here; they come from HandleSceneLoaded when the manager
        // reports the scene.
        scenes.LoadScene(sceneReference.BuildIndex, LoadSceneMode.Single);
        sceneReference.OnBeforeLoadingEnd.Invoke();
        OnBeforeLoadingEnd.Invoke(sceneReference);
    }

    private IEnumerator LoadInBackground(SceneManager scenes, SceneReferenceAsset sceneReference)
    {
        var operation = scenes.LoadSceneAsync(sceneReference.BuildIndex, LoadSceneMode.Single);
        // Holding activation back keeps the old scene in place until the OnBeforeLoadingEnd
        // listeners have been called.
        operation.AllowSceneActivation = false;
        // With activation held, progress stops at 0.9 and IsDone stays false, so waiting for
        // IsDone alone would never end. Listeners get values below 0.9, such as 0.45, but not the
        // final 0.9.
        while (!operation.IsDone && operation.Progress < MaxInActiveLoadingProgress)
        {
            sceneReference.RaiseOnLoadProgress(operation.Progress);
            OnLoadingProgress.Invoke(sceneReference, operation.Progress);
            yield return null;
        }

        sceneReference.OnBeforeLoadingEnd.Invoke();
        OnBeforeLoadingEnd.Invoke(sceneReference);
        // Leaves one more frame between the announcement and the switch, so that listeners can
        // show something, such as a full progress bar, before activation.
        yield return null;
        operation.AllowSceneActivation = true;
    }

    protected override void Initialize()
    {
        // Removes earlier subscriptions first, so that a repeated call cannot make each scene
        // event arrive twice.
        Unsubscribe();
        m_Scenes = Engine.Current.Scenes;
        m_Scenes.SceneLoaded += HandleSceneLoaded;
        m_Scenes.SceneUnloaded += HandleSceneUnloaded;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        // Both OnDisabled and OnDestroyed end up here; clearing the field makes the second call do
        // nothing.
        if (m_Scenes is not null)
        {
            m_Scenes.SceneLoaded -= HandleSceneLoaded;
            m_Scenes.SceneUnloaded -= HandleSceneUnloaded;
            m_Scenes = null;
        }
    }

    // Any loaded scene ends the loading state, even one loaded by other means.
    private void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Copied because the field is cleared before the last event, which still needs the record.
        var loading = m_LoadingScene;
        if (loading is not null && scene.BuildIndex == loading.BuildIndex)
        {
            // Raised while the lock is still set and CurrentScene is still the old one, so a
            // handler here cannot start another load.
            loading.OnLoadingEnd.Invoke();
            m_PreviousScene = m_CurrentScene;
            m_CurrentScene = loading;
        }

        // Cleared before the loader's own OnLoadingEnd, so its handlers may call Load for the next
        // scene. They must accept null, which is passed when a scene arrives with no request open.
        m_LoadingScene = null;
        OnLoadingEnd.Invoke(loading);
    }

    private void HandleSceneUnloaded(Scene scene)
    {
        var current = m_CurrentScene;
        if (current is null || scene.BuildIndex != current.BuildIndex)
        {
            return;
        }

        if (m_LogLoading)
        {
            Log.Info("Unloading end: " + current.Name);
        }

        current.OnUnloadingEnd.Invoke();
        OnUnloadingEnd.Invoke(current);
        // Cleared after the events, so their handlers can still read CurrentScene.
        m_CurrentScene = null;
    }

    /// <summary>
    /// OnLoadingStart (0), OnBeforeLoadingEnd (1), OnLoadingEnd (2), OnLoadingProgress (3),
    /// OnUnloadingStart (4), OnUnloadingEnd (5).
    /// </summary>
    public void AddEvents(EventList list)
    {
        // The order of these calls gives the numbers listed above; a new event belongs at the end.
        list.Add(OnLoadingStart);
        list.Add(OnBeforeLoadingEnd);
        list.Add(OnLoadingEnd);
        list.Add(OnLoadingProgress);
        list.Add(OnUnloadingStart);
        list.Add(OnUnloadingEnd);
    }

    public sealed class PathPlugin : AssetPathPlugin
    {
        /// <summary>
        /// RecordedSingleton tries this path first and then the same name below its base folder.
        /// </summary>
        public override string Path => "sceneLoader";
    }
}
