using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Runs the game without a window, audio device or GPU on a fixed clock, as fast as the machine allows:
/// the same inputs and seed give the same run.
/// </summary>
public static class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Opens the first scene of the build and runs frames until <paramref name="frames"/> have run
    /// or <paramref name="stop"/> says so (checked after every frame); stops with 1 when game code met
    /// broken content (<see cref="Engine.ContentFailure"/>).</summary>
    public static int Run(Engine engine, int frames, float frameTime = DefaultFrameTime, Func<bool>? stop = null, Action? afterFrame = null)
    {
        if (engine.Scenes.SceneCountInBuild == 0)
        {
            throw new InvalidOperationException("The build list has no scenes to start with.");
        }

        engine.Scenes.LoadSceneImmediate(0);
        for (var i = 0; frames < 0 || i < frames; i++)
        {
            engine.Frame(frameTime);
            if (engine.ContentFailure is not null)
            {
                return 1;
            }

            afterFrame?.Invoke();
            if (engine.QuitRequested || stop?.Invoke() == true)
            {
                break;
            }
        }

        return 0;
    }
}
