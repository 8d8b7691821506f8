using System.Collections;
using EzScene;
using Tetherfall.Platform.Core;

/// <summary>Starts the game from the first scene: asks for the frame rate, waits a frame, opens the last played level.</summary>
public sealed class GameInitializer : Behaviour
{
    public int targetFps = 60;

    protected override void Start()
    {
        Time.TargetFrameRate = targetFps;
        StartRoutine(OpenLastLevel());
    }

    private static IEnumerator OpenLastLevel()
    {
        yield return null;
        EzSceneLoader.LoadLastLevelScenePlayed();
    }
}
