using System.Reflection;
using EzScene;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Storage;
using Zandel.Framework;

namespace Tetherfall.App;

/// <summary>Entry point of the game: parses the command line and runs the chosen host.</summary>
public static class GameMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Preference: 1 smooths the edges in the window by multisampling, 0 does not.</summary>
    public const string MultisamplingKey = "WindowMultisampling";

    /// <summary>The window's icon, inside the content folder (the other sizes beside it go into the Linux package).</summary>
    public const string WindowIconFile = "images/icon/icon-64.png";

    /// <summary>The game's version, as the game project sets it (one place: its Version property).</summary>
    public static string Version { get; } =
        typeof(GameMain).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>When this process's start-up content check finished (for the run bench).</summary>
    internal static DateTime? ContentCheckDone { get; private set; }

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        // What every run meets first is set up on a worker meanwhile; the console is taken only when written to.
        CodeWarmup.StartEarly();
        stdout ??= new ConsoleWhenWritten(error: false);
        stderr ??= new ConsoleWhenWritten(error: true);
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

        if (cl.Version)
        {
            stdout.WriteLine($"tetherfall {Version}");
            return ExitOk;
        }

        // Every mode from here on reads content, and content names its types.
        TypeRegistry.ScanAhead();

        // In a checkout the designer's own files are read (and formatted), not the build's copy of them.
        var contentRoot = ContentFolder.Find(cl.ContentPath, AppContext.BaseDirectory);
        if (contentRoot is null || !File.Exists(Path.Combine(contentRoot, ContentPaths.BuildFile)))
        {
            stderr.WriteLine($"tetherfall: no content folder with {ContentPaths.BuildFile} found{(cl.ContentPath is null ? "" : $" at '{cl.ContentPath}'")}");
            return ExitFailure;
        }

        if (cl.Format)
        {
            return Format(contentRoot, stdout);
        }

        if (cl.Schema)
        {
            return SchemaFiles.Write(contentRoot, stdout, stderr);
        }

        if (cl.Map is { } map)
        {
            return DrawMap(cl, contentRoot, map.Level, map.Path, stdout, stderr);
        }

        if (cl.Validate)
        {
            return Validate(contentRoot, stdout);
        }

        if (cl.LevelTable)
        {
            return LevelTable.Run(cl, contentRoot, stdout, stderr);
        }

        if (cl.CheckPaths() is { } pathProblem)
        {
            stderr.WriteLine($"tetherfall: {pathProblem}");
            return ExitUsage;
        }

        // Every file is checked before anything is played: broken content stops the run with the errors
        // --validate lists, instead of a stack trace and a stuck or empty game later. The whole check (a third
        // of a second) runs on a worker beside the first load, which checks what it reads itself, so the
        // start screen does not wait for files it does not use; the engine ends the run on what the check finds.
        // (A thread of its own: the check's engine stays the current one of the thread it ran on.)
        // Waited for, the check spreads over more threads, except beside a window: there memory counts for more
        // than the fraction of a second a player would wait who pressed play that soon.
        var check = cl.Demo ? null : WholeCheck(contentRoot, spread: cl.Headless || (cl.Bench && !cl.Window));
        var contentCheck = check is null ? null : Task.Factory.StartNew(() =>
        {
            var errors = check.Run();
            ContentCheckDone = DateTime.Now;

            // The check has read every file; the game keeps what it builds from the files it reads later.
            ContentLoader.KeepParsedFiles = false;
            return (IReadOnlyList<ContentError>)errors;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // Compiles the physics paths of play on a worker while the game starts.
        CodeWarmup.Start();

        if (cl.Bench)
        {
            return Bench(cl, contentRoot, check, contentCheck, stdout, stderr);
        }

        return Play(cl, contentRoot, check, contentCheck, stderr);
    }

    private static int Bench(CommandLine cl, string contentRoot, ContentCheck? check, Task<IReadOnlyList<ContentError>>? contentCheck, TextWriter stdout, TextWriter stderr)
    {
        Engine? engine = null;
        try
        {
            engine = new Engine(new EngineOptions
            {
                ContentRoot = contentRoot,
                PreferencesPath = cl.PrefsPath,
                Seed = cl.Seed,
                Headless = !cl.Window,
                DataFolder = Path.Combine(Path.GetTempPath(), "tetherfall-bench"),
            });
            if (contentCheck is not null)
            {
                engine.WatchContentCheck(contentCheck, check!.Hurry);
            }

            if (CheckLevels(cl, engine, stderr) is { } refused)
            {
                return refused;
            }

            ReadAheadFirstLoad(engine, cl.Window ? cl.Level ?? 1 : cl.Levels?.First ?? cl.Level ?? 1);
            int code;
            if (cl.Window)
            {
                var shown = cl.Level ?? 1;
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, shown);
                code = WindowBench.Run(engine, shown, cl.Frames > 0 ? cl.Frames : 1200, cl.Seed, Multisampling(cl, engine), cl.Shop, stdout);
            }
            else if (cl.Levels is { } run)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, run.First);
                code = RunBench.Run(engine, run.First, run.Last, cl.Seed, stdout);
            }
            else
            {
                var level = cl.Level ?? 1;
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level);
                code = FrameBench.Run(engine, level, cl.Frames > 0 ? cl.Frames : 1800, cl.Seed, stdout);
            }

            return Finished(engine, code, stderr);
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {Broken(engine, contentCheck, e).Message}");
            return ExitFailure;
        }
        finally
        {
            engine?.Dispose();
        }
    }

    /// <summary>
    /// What to say of broken content met on the way: every error of the whole check once it is done, else the
    /// error that stopped the load.
    /// </summary>
    private static ContentException Broken(Engine? engine, Task<IReadOnlyList<ContentError>>? contentCheck, ContentException met)
    {
        if (engine is not null)
        {
            return engine.AwaitContentCheck() ?? met;
        }

        if (contentCheck is null)
        {
            return met;
        }

        try
        {
            var errors = contentCheck.GetAwaiter().GetResult();
            return errors.Count > 0 ? new ContentException(errors.ToList()) : met;
        }
        catch (Exception)
        {
            return met;
        }
    }

    /// <summary>
    /// Reads the level catalogue before anything runs: broken content stops the run with the error
    /// --validate gives (exit 1), and levels beyond the catalogue are refused (exit 2). Null when all is well.
    /// </summary>
    private static int? CheckLevels(CommandLine cl, Engine engine, TextWriter stderr) => CheckLevels(cl, engine, stderr, out _);

    private static int? CheckLevels(CommandLine cl, Engine engine, TextWriter stderr, out int count)
    {
        count = 0;
        try
        {
            if (engine.Scenes.SceneCountInBuild == 0)
            {
                throw new ContentException(new List<ContentError> { ContentLoader.NoScenes });
            }

            count = EzSceneLoader.CatalogueOf(engine.Content).levelNames.Count;
            if (cl.CheckLevels(count) is { } problem)
            {
                stderr.WriteLine($"tetherfall: {problem}");
                return ExitUsage;
            }

            return null;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {Broken(engine, null, e).Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// Starts reading, on workers, what the first load needs (the first scene, the level the game opens and
    /// what they name), while the main thread goes on to make the first scene: the first load then finds
    /// most of its files parsed. <paramref name="level"/>: the level opened, else the one last played. The
    /// game opens that level itself, as the level loader does on start (a scene the catalogue puts before
    /// it is shown only on the way from the level before).
    /// </summary>
    private static void ReadAheadFirstLoad(Engine engine, int? level)
    {
        var build = engine.Scenes.BuildList;
        if (build.Count == 0)
        {
            return;
        }

        var paths = new List<string> { build[0].Path };
        try
        {
            var catalogue = EzSceneLoader.CatalogueOf(engine.Content);
            var count = catalogue.levelNames.Count;
            var opened = level ?? engine.Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey, 1);
            if (count > 0)
            {
                var name = catalogue.GetLevelSceneNameByNiceIndex(opened >= 1 && opened <= count ? opened : 1);
                if (engine.Scenes.BuildIndexOf(name) is var i and >= 0)
                {
                    paths.Add(build[i].Path);
                }
            }
        }
        catch (ContentException)
        {
            // The load that follows reports it.
        }

        _ = engine.Content.ReadAhead(paths);
    }

    private static int Autoplay(CommandLine cl, Engine engine, int levelCount, TextWriter stderr)
    {
        var first = cl.Levels?.First ?? StoredValue.ReadInt(EzSceneLoader.LastPlayedLevelKey, 1, 1, levelCount, outOfRange: 1,
            range: $"not one of the {levelCount} levels of the catalogue");
        var last = cl.Levels?.Last ?? first;
        var bot = new Autoplay.AutoplayBot(engine, first, last, cl.Seed, holdFire: cl.HoldFire, takeVideos: cl.TakeVideos, pace: cl.Pace) { Shops = cl.Shop };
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
                ScreenshotFrames = cl.ScreenshotFrame,
                ScreenshotFrameList = cl.ScreenshotFrames,
                FixedTimeStep = cl.ScreenshotPath is not null,
                MaxFrames = cl.ScreenshotPath is null && cl.Frames > 0 ? cl.Frames : 0,
            });
        }

        var json = bot.Report.ToJson();
        if (cl.ReportPath is not null)
        {
            // The path was checked before the run; a failure now (a full disk) is still said, and fails the run.
            try
            {
                File.WriteAllText(cl.ReportPath, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"tetherfall: the report could not be written to {cl.ReportPath}: {e.Message}");
                Console.Out.WriteLine(json);
                return ExitFailure;
            }
        }
        else
        {
            Console.Out.WriteLine(json);
        }

        if (code != ExitOk)
        {
            return code;
        }

        // A run that --frames ended in the middle of a level reports that level as unfinished; only a
        // level that ended lost, or a bot that stopped without winning, fails the run.
        var endedByFrames = !bot.Done && (cl.Frames > 0 || cl.ScreenshotPath is not null);
        if (bot.Report.AnyLost || (!endedByFrames && !bot.Report.AllWon))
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
        var errors = ContentErrors(contentRoot, out var warnings);

        // A file the loader reads fine may still be laid out differently from what --format writes.
        errors = errors.Concat(ContentLayout.CheckAll(contentRoot)).ToList();

        // Sound files can still make a level that cannot be played: look at each one as it opens.
        if (errors.Count == 0)
        {
            errors.AddRange(LevelLayoutCheck.CheckAll(contentRoot));
        }

        // A catalogue level should say what it teaches (the level table lists it).
        if (errors.Count == 0)
        {
            using var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true });
            warnings = warnings.Concat(LevelInfo.MissingTeachings(engine.Content)).ToList();
        }

        foreach (var err in errors)
        {
            stdout.WriteLine(err.ToString());
        }

        foreach (var warning in warnings)
        {
            stdout.WriteLine($"warning: {warning}");
        }

        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Count();
        stdout.WriteLine(errors.Count == 0
            ? $"Content OK: {files} files checked, no errors."
            : $"Content has errors: {errors.Count} in {errors.Select(x => x.File).Distinct().Count()} of {files} files.");
        return errors.Count == 0 ? ExitOk : ExitFailure;
    }

    /// <summary>
    /// Every error of the content, as --validate lists them, read by an engine of its own; the warnings
    /// are what loads but should be changed (old type names).
    /// </summary>
    internal static List<ContentError> ContentErrors(string contentRoot, out IReadOnlyList<ContentError> warnings, bool spread = true)
    {
        // Waited for at once.
        var check = WholeCheck(contentRoot, spread);
        check.Hurry();
        var errors = check.Run();
        warnings = check.Warnings;
        return errors;
    }

    /// <summary>Threads a check that someone waits for brings in beside its own (more gained nothing measurable).</summary>
    private const int CheckHelpers = 3;

    /// <summary>The whole check; <paramref name="spread"/>: one that someone waits for brings in helper threads.</summary>
    private static ContentCheck WholeCheck(string contentRoot, bool spread) => new(
        () => new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true, ReadBuildList = false }),
        spread ? Math.Min(CheckHelpers, Math.Max(0, Environment.ProcessorCount - 1)) : 0,
        GameChecks);

    /// <summary>
    /// What the game itself needs of the content beyond each file being sound: a build list with a scene
    /// to start in, and a level loader with a catalogue (each record checks its own fields).
    /// </summary>
    private static IEnumerable<ContentError> GameChecks(Engine engine)
    {
        var build = engine.Content.BuildSceneNames;
        if (build is { Count: 0 })
        {
            yield return ContentLoader.NoScenes;
        }

        ContentException? broken = null;
        try
        {
            EzSceneLoader.CatalogueOf(engine.Content);
        }
        catch (ContentException e)
        {
            broken = e;
        }

        foreach (var error in broken?.Errors ?? Array.Empty<ContentError>())
        {
            yield return error;
        }
    }

    /// <summary>
    /// Draws a level from above. The content is checked first as for any run (a level that does not
    /// load cannot be drawn); what the layout check finds is marked on the map and listed.
    /// </summary>
    private static int DrawMap(CommandLine cl, string contentRoot, int level, string path, TextWriter stdout, TextWriter stderr)
    {
        if (cl.CheckPaths() is { } pathProblem)
        {
            stderr.WriteLine($"tetherfall: {pathProblem}");
            return ExitUsage;
        }

        if (ContentErrors(contentRoot, out _) is { Count: > 0 } broken)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {new ContentException(broken).Message}");
            return ExitFailure;
        }

        using (var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true }))
        {
            if (CheckLevels(cl, engine, stderr) is { } refused)
            {
                return refused;
            }
        }

        var layout = LevelMap.Read(contentRoot, level);
        if (!LevelMap.Save(layout, path))
        {
            stderr.WriteLine($"tetherfall: the map could not be written to {path}");
            return ExitFailure;
        }

        foreach (var (error, _) in layout.Findings)
        {
            stdout.WriteLine(error.ToString());
        }

        stdout.WriteLine($"Map of level {level} written to {path}: {layout.Enemies.Count} enemies, {layout.Barrels.Count} barrels, {layout.Waypoints.Count} waypoints, {layout.Findings.Count} finding(s) marked.");
        return ExitOk;
    }

    private static int Format(string contentRoot, TextWriter stdout)
    {
        stdout.WriteLine($"formatting {contentRoot}");
        var changed = ContentLayout.FormatAll(contentRoot, out var errors);
        foreach (var file in changed)
        {
            stdout.WriteLine($"formatted {file}");
        }

        foreach (var err in errors)
        {
            stdout.WriteLine(err.ToString());
        }

        var files = ContentLayout.JsonFiles(contentRoot).Count();
        stdout.WriteLine(errors.Count == 0
            ? $"Content formatted: {changed.Count} of {files} files rewritten."
            : $"Content formatted: {changed.Count} of {files} files rewritten, {errors.Count} left as they were.");
        return errors.Count == 0 ? ExitOk : ExitFailure;
    }

    /// <summary>
    /// A run in which game code met broken content, or whose content check found errors, fails with the
    /// errors --validate gives. A run never ends well before its check has finished.
    /// </summary>
    private static int Finished(Engine engine, int code, TextWriter stderr)
    {
        if (engine.AwaitContentCheck() is { } broken)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {broken.Message}");
            return ExitFailure;
        }

        return code;
    }

    private static int Play(CommandLine cl, string contentRoot, ContentCheck? check, Task<IReadOnlyList<ContentError>>? contentCheck, TextWriter stderr)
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
            if (contentCheck is not null)
            {
                engine.WatchContentCheck(contentCheck, check!.Hurry);
            }

            var levelCount = 0;
            if (!cl.Demo && CheckLevels(cl, engine, stderr, out levelCount) is { } refused)
            {
                return refused;
            }

            if (cl.Levels is { } range)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, range.First);
            }
            else if (cl.Level is { } level)
            {
                engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level);
            }

            if (!cl.Demo)
            {
                ReadAheadFirstLoad(engine, null);
            }

            if (cl.Autoplay)
            {
                return Finished(engine, Autoplay(cl, engine, levelCount, stderr), stderr);
            }

            if (cl.Headless)
            {
                return Finished(engine, HeadlessHost.Run(engine, cl.Frames), stderr);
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
            var played = WindowHost.Run(engine, new WindowOptions
            {
                IconPath = Path.Combine(contentRoot, WindowIconFile),
                // A picture run always opens the same window; a run with its own preference file keeps its
                // window beside that file, not in the player's data folder.
                PlacementPath = cl.ScreenshotPath is not null ? null
                    : cl.PrefsPath is not null ? Path.ChangeExtension(cl.PrefsPath, ".window.json") : DataFolders.WindowFile,
                Antialiasing = Multisampling(cl, engine),
                ScreenshotPath = cl.ScreenshotPath,
                ScreenshotFrames = cl.ScreenshotFrame,
                ScreenshotFrameList = cl.ScreenshotFrames,
                FixedTimeStep = cl.ScreenshotPath is not null,
                MaxFrames = cl.ScreenshotPath is null && cl.Frames > 0 ? cl.Frames : 0,
                // F5 reads the content again and opens the level anew; the engine that takes over is
                // the one shut down at the end.
                Reload = cl.ScreenshotPath is null ? running => LiveReload.Reload(running) is { } next ? engine = next : null : null,
            });
            return Finished(engine, played, stderr);
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {Broken(engine, contentCheck, e).Message}");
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

    /// <summary>
    /// The console's output or error writer, taken when first written to: setting the console up costs several
    /// milliseconds (its encoding is looked up from the locale), which the start-up warm-up pays on a worker
    /// meanwhile, and most runs write nothing before their end.
    /// </summary>
    private sealed class ConsoleWhenWritten(bool error) : TextWriter
    {
        private TextWriter? console;

        private TextWriter Console => console ??= error ? System.Console.Error : System.Console.Out;

        public override System.Text.Encoding Encoding => Console.Encoding;

        public override void Write(char value) => Console.Write(value);

        public override void Write(char[] buffer, int index, int count) => Console.Write(buffer, index, count);

        public override void Write(ReadOnlySpan<char> buffer) => Console.Write(buffer);

        public override void Write(string? value) => Console.Write(value);

        public override void WriteLine(string? value) => Console.WriteLine(value);

        public override void WriteLine() => Console.WriteLine();

        public override void Flush() => Console.Flush();
    }
}
