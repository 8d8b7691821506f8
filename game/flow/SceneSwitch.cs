using EzScene;
using Tetherfall.Platform.Core;

/// <summary>
/// The one way the player leaves a scene for another: the scene to open is built a few objects a frame while
/// the screen fades out (the fade's start also saves the power bar), and the load at the end of the fade only
/// switches it in. With no fade in the scene, the power bar is saved and the load happens at the end of the frame.
/// </summary>
public static class SceneSwitch
{
    /// <summary>On to the next level, through the scene the catalogue puts before it, or from such a scene to its level.</summary>
    public static void ToNextLevel()
    {
        var scenes = Engine.Current.Scenes;
        if (EzSceneLoader.TryGetNextLevelSceneName(out var name) && scenes.BuildIndexOf(name) is >= 0 and var next)
        {
            scenes.PrepareScene(next);
        }

        FadeOutThen(EzSceneLoader.LoadNextLevel);
    }

    /// <summary>The scene on screen again, from its beginning.</summary>
    public static void Reload()
    {
        var scenes = Engine.Current.Scenes;
        var index = scenes.ActiveScene.BuildIndex;
        scenes.PrepareScene(index);
        FadeOutThen(() => Engine.Current.Scenes.LoadScene(index));
    }

    private static void FadeOutThen(Action change)
    {
        if (FadeManager.instance.Alive())
        {
            FadeManager.instance.FadeOut(change);
        }
        else
        {
            GameManager.instance?.SavePower();
            change();
        }
    }
}
