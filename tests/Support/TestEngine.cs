using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Tests.Support;

/// <summary>
/// A headless engine for one test: fixed 1/60 s frames, a seeded random source, preferences in memory
/// (or in a temporary file), and a capture of every log line.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TestEngine(string? contentRoot = null, string? prefsPath = null, int seed = 1)
    {
        Log = new LogCapture();
        DataFolder = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "data");
        Engine = new Engine(new EngineOptions { ContentRoot = contentRoot, PreferencesPath = prefsPath, Seed = seed, Headless = true, DataFolder = DataFolder });
    }

    public Engine Engine { get; }

    public LogCapture Log { get; }

    /// <summary>This test's own data folder (analytics, crash reports); made only when something writes.</summary>
    public string DataFolder { get; }

    /// <summary>Runs whole frames of the fixed clock.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until the given real seconds have passed on the fixed clock.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Engine.Frame(FrameTime);
        }

        if (!condition())
        {
            throw new TimeoutException($"Condition not met within {maxFrames} frames.");
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Log.Dispose();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(Path.GetDirectoryName(DataFolder)!, recursive: true);
        }
    }
}
