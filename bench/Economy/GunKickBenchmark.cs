using BenchmarkDotNet.Attributes;
using Tetherfall.Bench.Rendering;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Economy;

/// <summary>
/// One frame with every gun model of the game held at once (each template 8 times), a shot fired on
/// every gun each frame: the kick and its spring-back run in the fixed steps and must allocate nothing.
/// </summary>
[Config(typeof(InProcessShortRunConfig))]
public class GunKickBenchmark
{
    private Engine engine = null!;
    private readonly List<Recoil> guns = new();

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        engine = new Engine(new EngineOptions { Headless = true, ContentRoot = content, ReadBuildList = false });
        var templates = Directory.GetFiles(Path.Combine(content, "templates", "guns"), "*.template.json");
        foreach (var file in templates)
        {
            var template = engine.Content.LoadTemplate("templates/guns/" + Path.GetFileName(file));
            for (var i = 0; i < 8; i++)
            {
                guns.Add(EngineObject.Instantiate(template).GetComponent<Recoil>()!);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            engine.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void FireAndSettleOneFrame()
    {
        for (var i = 0; i < guns.Count; i++)
        {
            guns[i].Fire();
        }

        engine.Frame(1f / 60f);
    }
}
