using EzScene;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Storage;

namespace Tetherfall.App;

/// <summary>Entry point of the game: parses the command line and runs the chosen host.</summary>
public static class GameMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Preference: 1 smooths the edges in the window by multisampling, 0 does not.</summary>
    public const string MultisamplingKey = "WindowMultisampling";

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            stderr.WriteLine($"tetherfall: {error}");
            return ExitUsage;
        }

        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        var contentRoot = cl.ContentPath is not null
            ? Path.GetFullPath(cl.ContentPath)
            : ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (contentRoot is null || !File.Exists(Path.Combine(contentRoot, ContentPaths.BuildFile)))
        {
            stderr.WriteLine($"tetherfall: no content folder with {ContentPaths.BuildFile} found{(cl.ContentPath is null ? "" : $" at '{cl.ContentPath}'")}");
            return ExitFailure;
        }

        if (cl.Bench)
        {
            using var engine = new Engine(new EngineOptions
            {
                ContentRoot = contentRoot,
                PreferencesPath = cl.PrefsPath,
                Seed = cl.Seed,
                Headless = !cl.Window,
                DataFolder = Path.Combine(Path.GetTempPath(), "tetherfall-bench"),
            });
            if (cl.Window)
            {
                var shown = cl.Level ?? 1;
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, shown);
                return WindowBench.Run(engine, shown, cl.Frames > 0 ? cl.Frames : 1200, cl.Seed, Multisampling(cl, engine), stdout);
            }

            if (cl.Levels is { } run)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, run.First);
                return RunBench.Run(engine, run.First, run.Last, cl.Seed, stdout);
            }

            var level = cl.Level ?? 1;
            engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level);
            return FrameBench.Run(engine, level, cl.Frames > 0 ? cl.Frames : 1800, cl.Seed, stdout);
        }

        return cl.Validate ? Validate(contentRoot, stdout) : Play(cl, contentRoot, stderr);
    }

    private static int Autoplay(CommandLine cl, Engine engine, TextWriter stderr)
    {
        var first = cl.Levels?.First ?? Math.Max(1, engine.Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey, 1));
        var last = cl.Levels?.Last ?? first;
        var bot = new Autoplay.AutoplayBot(engine, first, last, cl.Seed, takeVideos: cl.TakeVideos);
        int code;
        if (cl.Headless)
        {
            // A safety net: half an hour of game per level at most.
            var frames = cl.Frames > 0 ? cl.Frames : 60 * 60 * 30 * (last - first + 1);
            code = HeadlessHost.Run(engine, frames, stop: () => bot.Done, afterFrame: bot.AfterFrame);
        }
        else
        {
            engine.Scenes.LoadSceneImmediate(0);
            // With --screenshot the bot's game is pictured at the given frame (on a fixed clock, so repeatably).
            code = WindowHost.Run(engine, new WindowOptions
            {
                Autoplay = true,
                AfterFrame = _ => { bot.AfterFrame(); return !bot.Done; },
                Antialiasing = Multisampling(cl, engine),
                ScreenshotPath = cl.ScreenshotPath,
                ScreenshotFrames = cl.Frames > 0 ? cl.Frames : 30,
                FixedTimeStep = cl.ScreenshotPath is not null,
                MaxFrames = cl.ScreenshotPath is null && cl.Frames > 0 ? cl.Frames : 0,
            });
        }

        var json = bot.Report.ToJson();
        if (cl.ReportPath is not null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(cl.ReportPath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllText(cl.ReportPath, json);
        }
        else
        {
            Console.Out.WriteLine(json);
        }

        if (code != ExitOk)
        {
            return code;
        }

        if (!bot.Report.AllWon)
        {
            stderr.WriteLine($"tetherfall: autoplay did not win every level ({bot.Report.Levels.Count(l => l.Won)} of {last - first + 1})");
            return ExitFailure;
        }

        return ExitOk;
    }

    /// <summary>The multisampling setting: the command line's choice is kept for the next runs.</summary>
    private static bool Multisampling(CommandLine cl, Engine engine)
    {
        if (cl.Multisampling is { } chosen)
        {
            engine.Preferences.SetInt(MultisamplingKey, chosen ? 1 : 0);
            return chosen;
        }

        return engine.Preferences.GetInt(MultisamplingKey, 1) != 0;
    }

    private static int Validate(string contentRoot, TextWriter stdout)
    {
        IReadOnlyList<ContentError> errors;
        using (var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true, ReadBuildList = false }))
        {
            errors = engine.Content.ValidateAll();
        }

        foreach (var err in errors)
        {
            stdout.WriteLine(err.ToString());
        }

        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Count();
        stdout.WriteLine(errors.Count == 0
            ? $"Content OK: {files} files checked, no errors."
            : $"Content has errors: {errors.Count} in {errors.Select(x => x.File).Distinct().Count()} of {files} files.");
        return errors.Count == 0 ? ExitOk : ExitFailure;
    }

    private static int Play(CommandLine cl, string contentRoot, TextWriter stderr)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(DataFolders.LogFile);
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The log file {0} could not be opened: {1}", DataFolders.LogFile, e.Message);
        }

        Engine? engine = null;
        try
        {
            engine = new Engine(new EngineOptions
            {
                ContentRoot = contentRoot,
                PreferencesPath = cl.PrefsPath ?? DataFolders.PreferencesFile,
                Seed = cl.Seed,
                Headless = cl.Headless,
            });

            if (cl.Levels is { } range)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, range.First);
            }
            else if (cl.Level is { } level)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level);
            }

            if (cl.Autoplay)
            {
                return Autoplay(cl, engine, stderr);
            }

            if (cl.Headless)
            {
                return HeadlessHost.Run(engine, cl.Frames);
            }

            if (cl.Demo)
            {
                if (cl.ScreenshotPath is not null)
                {
                    return DemoScene.RunScreenshot(engine, cl.ScreenshotPath, cl.Frames > 0 ? cl.Frames : 90);
                }

                DemoScene.Build(engine);
                return WindowHost.Run(engine, new WindowOptions { MaxFrames = Math.Max(0, cl.Frames), Antialiasing = Multisampling(cl, engine) });
            }

            engine.Scenes.LoadSceneImmediate(0);
            return WindowHost.Run(engine, new WindowOptions
            {
                Antialiasing = Multisampling(cl, engine),
                ScreenshotPath = cl.ScreenshotPath,
                ScreenshotFrames = cl.Frames > 0 ? cl.Frames : 30,
                FixedTimeStep = cl.ScreenshotPath is not null,
                MaxFrames = cl.ScreenshotPath is null && cl.Frames > 0 ? cl.Frames : 0,
            });
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {e.Message}");
            return ExitFailure;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return ExitFailure;
        }
        finally
        {
            engine?.Shutdown();
            Log.RemoveSink(console);
            file?.Dispose();
        }
    }
}
