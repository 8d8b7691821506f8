using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;

namespace Tetherfall.Bench.Rendering;

/// <summary>Opens the window on the demo scene, saves a picture and fails when it is blank.</summary>
public static class WindowSmoke
{
    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "tetherfall-smoke.png");
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 90;
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        var engine = new Engine(new EngineOptions { Headless = false, Seed = 1 });
        try
        {
            var code = DemoScene.RunScreenshot(engine, path, frames);
            Console.WriteLine(code == 0 ? $"window smoke passed: {path}" : $"window smoke failed ({code})");
            return code;
        }
        finally
        {
            engine.Shutdown();
            Log.RemoveSink(sink);
        }
    }
}
