using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Reloads the active scene, replacing every loaded scene.</summary>
public class SceneReloader : AssetRecord, IMultipleEventHandler
{
    /// <summary>The load happens at the end of the current frame, as every scene switch does.</summary>
    public void ReloadScene()
    {
        var scenes = Engine.Current.Scenes;
        var index = scenes.ActiveScene.BuildIndex;
        if (index < 0 || index >= scenes.SceneCountInBuild)
        {
            Log.Warning("The active scene \"{0}\" is not in the build list, so it cannot be reloaded.", scenes.ActiveScene.Name);
            return;
        }

        scenes.LoadScene(index, LoadSceneMode.Single);
    }

    /// <summary>ReloadScene (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(ReloadScene));

    // A record that lives for the whole run: nothing to undo when it goes away.
    public void AddOnDestroy(Action<IMultipleEventHandler> action)
    {
    }

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action)
    {
    }
}
