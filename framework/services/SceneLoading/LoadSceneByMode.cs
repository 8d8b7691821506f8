/*
 * Lets a designer's event start a scene load from a component. Load takes the shared SceneLoader,
 * translates the stored mode into the loader's own enum and hands over the scene. The checks,
 * including the one for a missing scene, are left to the loader.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.SceneLoading;

/// <summary>Offers loading a chosen scene, in a chosen mode, as an action.</summary>
public class LoadSceneByMode : Component, IMultipleEventHandler
{
    [Stored]
    protected SceneReferenceAsset? m_Scene;

    /// <summary>
    /// Used instead of the mode stored in the scene record itself; Default falls back to the
    /// loader's default mode.
    /// </summary>
    [Stored]
    protected SceneReferenceAsset.LoadMode m_LoadMode = SceneReferenceAsset.LoadMode.Asynchronous;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public SceneReferenceAsset? Scene
    {
        get => m_Scene;
        set => m_Scene = value;
    }

    public SceneReferenceAsset.LoadMode LoadMode
    {
        get => m_LoadMode;
        set => m_LoadMode = value;
    }

    public void Load()
    {
        var loader = SceneLoader.Instance;
        loader.Load(m_Scene, loader.ToLoadMode(m_LoadMode));
    }

    /// <summary>Load (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(Load));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
