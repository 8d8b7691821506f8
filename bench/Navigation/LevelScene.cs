using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Navigation;

/// <summary>One level of the game's content opened headless and run for a frame, for benchmarks that look at its ground.</summary>
internal static class LevelScene
{
    public static Engine Open(string level)
    {
        var content = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        var engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, ReadBuildList = false });
        engine.Scenes.SetBuildList(new[] { new BuildEntry(level, $"scenes/{level}.scene.json") });
        engine.Scenes.LoadSceneImmediate(0);
        engine.Frame(1f / 60f);
        return engine;
    }
}
