using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Combat;

/// <summary>The game's combat range scene on a headless engine, with enough ropes pooled for two seconds of fire.</summary>
internal static class CombatRangeEngine
{
    public static Engine Open()
    {
        var content = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        var engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, ReadBuildList = false });
        engine.Scenes.SetBuildList(new[] { new BuildEntry("CombatTest", "scenes/CombatTest.scene.json") });
        engine.Scenes.LoadSceneImmediate(0);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);

        // The pool never has to grow while measured.
        var pooler = ObjectPooler.Instance!;
        for (var i = 0; i < 14; i++)
        {
            pooler.ResizePoolSize(0);
        }

        return engine;
    }
}
