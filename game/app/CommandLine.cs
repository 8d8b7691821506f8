using System.Globalization;

namespace Tetherfall.App;

/// <summary>The parsed command line of the game.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; -1 runs until the window closes.</summary>
    public int Frames { get; private set; } = -1;

    public int Seed { get; private set; } = 1;

    public string? PrefsPath { get; private set; }

    /// <summary>Level (1-based) to open instead of the last played one.</summary>
    public int? Level { get; private set; }

    public bool Validate { get; private set; }

    /// <summary>Rewrite every content file in the content format's layout.</summary>
    public bool Format { get; private set; }

    public bool Help { get; private set; }

    public string? ContentPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The bot plays the levels.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>First and last level (1-based) the bot plays.</summary>
    public (int First, int Last)? Levels { get; private set; }

    /// <summary>Where the bot writes its JSON report.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>The bot takes every rewarded video it is offered.</summary>
    public bool TakeVideos { get; private set; }

    /// <summary>Measure the frames of a level played by the bot.</summary>
    public bool Bench { get; private set; }

    /// <summary>With <see cref="Bench"/>: measure in the window instead of headless.</summary>
    public bool Window { get; private set; }

    /// <summary>Multisampling (smoothed edges) in the window; null keeps the stored setting.</summary>
    public bool? Multisampling { get; private set; }

    /// <summary>Write the content schema and the component reference page into the checkout's docs folder.</summary>
    public bool Schema { get; private set; }

    /// <summary>Show the drawing demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    public const string Usage = """
        Usage: tetherfall [options]

          --headless          run without a window on a fixed 1/60 s clock (needs --frames or --autoplay)
          --autoplay          the bot plays the levels through the input layer, as a player would
          --levels A-B        levels the bot plays (default: the one that opens)
          --take-videos       the bot takes every rewarded video it is offered (default: the plain route)
          --report PATH       where the bot writes its JSON report (default: standard output)
          --frames N          run N frames, then exit
          --seed S            seed of the random source (default 1)
          --prefs PATH        use this preference file instead of the player's own
          --level N           open level N (1-based) instead of the last played level
          --screenshot PATH   draw the frames (default 30), save the last one as PNG, exit
          --demo              show the drawing demo scene (with --screenshot: save and check it)
          --content PATH      read the game's content from another folder
          --bench             measure frame cost and allocations of a level (--level, default 1) played by the bot;
                              with --levels A-B, a whole run of those levels from process start;
                              with --window, in the window on the real clock with the frame rate unlocked
          --multisampling on|off   smooth the edges in the window (kept as a setting; default on)
          --validate          check every content file, list all errors, exit
          --format            lay out every content file as the content format writes it, exit
          --schema            write the content schema and the component reference page (docs/), exit
          --help              show this text
        """;

    /// <summary>
    /// Every flag the game knows, with what it sets. A flag that takes a value reads it from the next
    /// argument; each flag may be given once.
    /// </summary>
    private static readonly Flag[] Flags =
    {
        Switch("--headless", c => c.Headless = true),
        Switch("--validate", c => c.Validate = true),
        Switch("--format", c => c.Format = true),
        Switch("--schema", c => c.Schema = true),
        Switch("--demo", c => c.Demo = true),
        Switch("--autoplay", c => c.Autoplay = true),
        Switch("--take-videos", c => c.TakeVideos = true),
        Switch("--bench", c => c.Bench = true),
        Switch("--window", c => c.Window = true),
        Value("--multisampling", ParseOnOff),
        Switch("--help", c => c.Help = true, "-h"),
        Text("--report", (c, v) => c.ReportPath = v),
        Value("--levels", ParseLevels),
        Value("--frames", (c, v) => WholeNumber("--frames", v, 1, n => c.Frames = n)),
        Value("--seed", (c, v) => WholeNumber("--seed", v, int.MinValue, n => c.Seed = n)),
        Value("--level", (c, v) => WholeNumber("--level", v, 1, n => c.Level = n)),
        Text("--prefs", (c, v) => c.PrefsPath = v),
        Text("--content", (c, v) => c.ContentPath = v),
        Text("--screenshot", (c, v) => c.ScreenshotPath = v),
    };

    /// <summary>Parses the arguments; on a mistake returns null and one line saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        var given = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var flag = Array.Find(Flags, f => f.Name == a || f.Alias == a);
            if (flag is null)
            {
                error = a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)";
                return null;
            }

            if (!given.Add(flag.Name))
            {
                error = $"{flag.Name} is given more than once";
                return null;
            }

            if (!flag.TakesValue)
            {
                flag.Apply(c, "");
                continue;
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                error = $"{flag.Name} needs a value";
                return null;
            }

            error = flag.Apply(c, args[++i]);
            if (error is not null)
            {
                return null;
            }
        }

        if (c.Headless && c.Demo)
        {
            error = "--demo needs a window; leave out --headless";
            return null;
        }

        if (c.Headless && c.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }

        if (c.Window && (!c.Bench || c.Headless || c.Levels is not null))
        {
            error = "--window goes with --bench (one level, by --level), without --headless";
            return null;
        }

        if (c.Headless && c.Frames < 0 && !c.Validate && !c.Format && !c.Schema && !c.Help && !c.Autoplay)
        {
            error = "--headless needs --frames N (or --autoplay)";
            return null;
        }

        if (c.Format && c.Validate)
        {
            error = "--format and --validate are separate runs: format first, then validate";
            return null;
        }

        if (!c.Autoplay && ((!c.Bench && c.Levels is not null) || c.ReportPath is not null || c.TakeVideos))
        {
            error = "--levels, --report and --take-videos go with --autoplay (--levels also with --bench)";
            return null;
        }

        return c;
    }

    /// <summary>
    /// The checks that need the game's level catalogue: levels beyond it are refused rather than wrapped
    /// round or stored. Returns one line saying what is wrong, or null.
    /// </summary>
    public string? CheckLevels(int levelCount)
    {
        var range = levelCount == 1 ? "the game has level 1 only" : $"the game has levels 1 to {levelCount}";
        if (Level is { } level && level > levelCount)
        {
            return $"--level {level}: {range}";
        }

        if (Levels is { } levels && levels.Last > levelCount)
        {
            return $"--levels {levels.First}-{levels.Last}: {range}";
        }

        return null;
    }

    /// <summary>
    /// Paths the run writes to are checked before it starts, so that a long run does not lose its
    /// results at the end: the report's folder must exist (none is made) and the path must not be a
    /// folder; the preference path must not be a folder, pipe or device.
    /// </summary>
    public string? CheckPaths()
    {
        if (ReportPath is not null && OutputFileProblem(ReportPath) is { } report)
        {
            return $"--report {ReportPath}: {report}";
        }

        if (ScreenshotPath is not null && OutputFileProblem(ScreenshotPath) is { } shot)
        {
            return $"--screenshot {ScreenshotPath}: {shot}";
        }

        if (PrefsPath is not null && Tetherfall.Platform.Storage.SafeFiles.KindOf(PrefsPath) is var kind
            && kind is Tetherfall.Platform.Storage.FileKind.Directory or Tetherfall.Platform.Storage.FileKind.Special)
        {
            return $"--prefs {PrefsPath}: it is {Tetherfall.Platform.Storage.SafeFiles.Describe(kind)}";
        }

        return null;
    }

    private static string? OutputFileProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return "it is a folder, not a file";
        }

        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return $"the folder {dir} does not exist";
        }

        // Written to and removed again: an unwritable folder or file is found now, not after the run.
        var probe = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.check");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write))
            {
            }

            File.Delete(probe);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write))
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message})";
        }

        return null;
    }

    private static string? ParseOnOff(CommandLine c, string value)
    {
        if (value is not ("on" or "off"))
        {
            return $"--multisampling expects on or off, got '{value}'";
        }

        c.Multisampling = value == "on";
        return null;
    }

    private static string? ParseLevels(CommandLine c, string range)
    {
        var parts = range.Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var last) || first < 1 || last < first)
        {
            return $"--levels expects a range like 1-8 (first at least 1, last not below first), got '{range}'";
        }

        c.Levels = (first, last);
        return null;
    }

    private static string? WholeNumber(string flag, string text, int min, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min)
        {
            return min == 1 ? $"{flag} expects a whole number of 1 or more, got '{text}'" : $"{flag} expects a whole number, got '{text}'";
        }

        set(value);
        return null;
    }

    private static Flag Switch(string name, Action<CommandLine> set, string? alias = null)
        => new(name, alias, false, (c, _) =>
        {
            set(c);
            return null;
        });

    private static Flag Text(string name, Action<CommandLine, string> set)
        => new(name, null, true, (c, v) =>
        {
            set(c, v);
            return null;
        });

    private static Flag Value(string name, Func<CommandLine, string, string?> apply) => new(name, null, true, apply);

    /// <summary>One flag: its name (and short form), whether it takes a value, and what it does; Apply returns an error or null.</summary>
    private sealed record Flag(string Name, string? Alias, bool TakesValue, Func<CommandLine, string, string?> Apply);
}
