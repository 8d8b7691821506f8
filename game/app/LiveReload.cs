using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.App;

/// <summary>
/// F5 in the window: the content is read again from disk and the open level starts over in a new
/// engine, which carries on with the running engine's preferences (the same store, so nothing the
/// player has, saved or not yet saved, is lost). Content that is broken is reported, and the level
/// plays on as it was.
/// </summary>
public static class LiveReload
{
    /// <summary>The engine that takes over from <paramref name="running"/>, or null when the content is broken.</summary>
    public static Engine? Reload(Engine running)
    {
        var root = running.Options.ContentRoot ?? throw new InvalidOperationException("An engine without content cannot be reloaded.");
        // Beside the window, on one thread (see GameMain.Run).
        var errors = GameMain.ContentErrors(root, out _, spread: false);
        if (errors.Count > 0)
        {
            foreach (var error in errors)
            {
                Log.Error("{0}", error);
            }

            Log.Error("The content has {0} error(s); nothing was reloaded, the level plays on as it was.", errors.Count);
            running.MakeCurrent();
            return null;
        }

        var open = running.Scenes.ActiveScene;
        var levelName = open.Name;
        running.Shutdown();

        var o = running.Options;
        var next = new Engine(new EngineOptions
        {
            ContentRoot = o.ContentRoot,
            PreferencesPath = o.PreferencesPath,
            Preferences = running.Preferences,
            Seed = o.Seed,
            DataFolder = o.DataFolder,
            Headless = o.Headless,
            ReadBuildList = o.ReadBuildList,
        });
        var index = next.Scenes.BuildIndexOf(levelName);
        next.Scenes.LoadSceneImmediate(Math.Max(0, index));
        Log.Info("Reloaded the content from {0}; {1} opened again.", root, index >= 0 ? levelName : next.Scenes.ActiveScene.Name);
        return next;
    }
}
