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

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; private set; }

    public string? ContentPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>With <see cref="ScreenshotPath"/>: the frames to picture in one run, in order.</summary>
    public IReadOnlyList<int>? ScreenshotFrames { get; private set; }

    /// <summary>The frame a single screenshot shows: --frames, or 30.</summary>
    public int ScreenshotFrame => Frames > 0 ? Frames : 30;

    /// <summary>The bot plays the levels.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>First and last level (1-based) the bot plays.</summary>
    public (int First, int Last)? Levels { get; private set; }

    /// <summary>Where the bot writes its JSON report.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>How the bot plays: at its own pace, or as a casual player would.</summary>
    public Tetherfall.App.Autoplay.Pace Pace { get; private set; } = Tetherfall.App.Autoplay.Pace.Bot;

    /// <summary>Write the level table: each level played by the bot at both paces.</summary>
    public bool LevelTable { get; private set; }

    /// <summary>With <see cref="LevelTable"/>: the seeds the runs use, first to last.</summary>
    public (int First, int Last)? Seeds { get; private set; }

    /// <summary>The bot takes every rewarded video it is offered.</summary>
    public bool TakeVideos { get; private set; }

    public bool Shop { get; private set; }

    /// <summary>The bot walks without firing (to see the end of the path with every enemy left).</summary>
    public bool HoldFire { get; private set; }

    /// <summary>Measure the frames of a level played by the bot.</summary>
    public bool Bench { get; private set; }

    /// <summary>With <see cref="Bench"/>: measure in the window instead of headless.</summary>
    public bool Window { get; private set; }

    /// <summary>Multisampling (smoothed edges) in the window; null keeps the stored setting.</summary>
    public bool? Multisampling { get; private set; }

    /// <summary>Write the content schema and the component reference page into the checkout's docs folder.</summary>
    public bool Schema { get; private set; }

    /// <summary>Level (1-based) to draw from above, and the PNG to draw it into.</summary>
    public (int Level, string Path)? Map { get; private set; }

    /// <summary>Show the drawing demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    public const string Usage = """
        Usage: tetherfall [options]

          --headless          run without a window on a fixed 1/60 s clock (needs --frames or --autoplay)
          --autoplay          the bot plays the levels through the input layer, as a player would
          --levels A-B        levels the bot plays (default: the one that opens)
          --take-videos       the bot takes every rewarded video it is offered (default: the plain route)
          --shop              the bot shops on each start screen: an upgrade it can afford, else a random gun;
                              with --bench --window, the shop is opened on the start screen and its frames measured
          --hold-fire         the bot presses play but never fires (the end of the path with every enemy left)
          --pace bot|human    how the bot plays: its own quick pace (default), or a casual player's: slower to
                              react, less exact, a shot in five wide, slower swipes and panel answers, ten attempts
          --report PATH       where the bot writes its JSON report (default: standard output)
          --frames N          run N frames, then exit
          --seed S            seed of the random source (default 1)
          --prefs PATH        use this preference file instead of the player's own
          --level N           open level N (1-based) instead of the last played level
          --screenshot PATH   draw the frames (default 30), save the last one as PNG, exit
          --screenshot-frames A,B,C   with --screenshot: save frames A, B and C as PATH-A.png, PATH-B.png..., exit
          --demo              show the drawing demo scene (with --screenshot: save and check it)
          --content PATH      read the game's content from another folder
          --bench             measure frame cost and allocations of a level (--level, default 1) played by the bot;
                              with --levels A-B, a whole run of those levels from process start;
                              with --window, in the window on the real clock with the frame rate unlocked
          --multisampling on|off   smooth the edges in the window (kept as a setting; default on)
          --level-table       play each level (--levels, default all) with each seed (--seeds A-B, default 1-5)
                              at both paces, in parallel headless runs, and print the README's level table
          --validate          check every content file, list all errors, exit
          --format            lay out every content file as the content format writes it, exit
          --schema            write the content schema and the component reference page (docs/), exit
          --map LEVEL PATH    draw level LEVEL (1-based) from above as a PNG, with what --validate finds marked, exit
          --version           print the game's version
          --help              show this text

        Controls: click or touch to fire the rope toward that point; Escape is back (closes a panel or the
        settings, pauses and resumes a level, asks to quit on the start screen); F11 full screen; F12 saves
        a picture into the data folder; the pause button (top left) pauses too. For designers: F5 reads the
        content again and opens the level anew; F6 pauses under a free camera (W/A/S/D, Q/E, arrows, Shift).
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
        Switch("--shop", c => c.Shop = true),
        Switch("--hold-fire", c => c.HoldFire = true),
        Value("--pace", ParsePace),
        Switch("--level-table", c => c.LevelTable = true),
        Value("--seeds", (c, v) => ParseRange("--seeds", v, 1, r => c.Seeds = r)),
        Switch("--bench", c => c.Bench = true),
        Switch("--window", c => c.Window = true),
        Value("--multisampling", ParseOnOff),
        Switch("--help", c => c.Help = true, "-h"),
        Switch("--version", c => c.Version = true),
        Text("--report", (c, v) => c.ReportPath = v),
        Value("--levels", ParseLevels),
        Value("--frames", (c, v) => WholeNumber("--frames", v, 1, n => c.Frames = n)),
        Value("--seed", (c, v) => WholeNumber("--seed", v, int.MinValue, n => c.Seed = n)),
        Value("--level", (c, v) => WholeNumber("--level", v, 1, n => c.Level = n)),
        Text("--prefs", (c, v) => c.PrefsPath = v),
        Text("--content", (c, v) => c.ContentPath = v),
        Text("--screenshot", (c, v) => c.ScreenshotPath = v),
        Value("--screenshot-frames", ParseFrameList),
        new("--map", null, 2, (c, v) => WholeNumber("--map", v[0], 1, n => c.Map = (n, v[1]))),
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

            var values = new string[flag.Values];
            for (var k = 0; k < flag.Values; k++)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    error = flag.Values == 1 ? $"{flag.Name} needs a value" : $"{flag.Name} needs {flag.Values} values";
                    return null;
                }

                values[k] = args[++i];
            }

            error = flag.Apply(c, values);
            if (error is not null)
            {
                return null;
            }
        }

        if (c.LevelTable)
        {
            var other = given.FirstOrDefault(f => f is not ("--level-table" or "--levels" or "--seeds" or "--content" or "--headless"));
            if (other is not null)
            {
                error = $"--level-table runs the bot itself and goes only with --levels, --seeds and --content, not {other}";
                return null;
            }

            return c;
        }

        if (c.Seeds is not null)
        {
            error = "--seeds goes with --level-table (a single run takes --seed S)";
            return null;
        }

        if (c.Headless && c.Demo)
        {
            error = "--demo needs a window; leave out --headless";
            return null;
        }

        if (c.ScreenshotFrames is not null && (c.ScreenshotPath is null || c.Frames > 0))
        {
            error = "--screenshot-frames goes with --screenshot PATH, instead of --frames";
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

        if (c.Headless && c.Frames < 0 && !c.Validate && !c.Format && !c.Schema && c.Map is null && !c.Help && !c.Version && !c.Autoplay)
        {
            error = "--headless needs --frames N (or --autoplay)";
            return null;
        }

        if (c.Format && c.Validate)
        {
            error = "--format and --validate are separate runs: format first, then validate";
            return null;
        }

        if (!c.Autoplay && ((!c.Bench && c.Levels is not null) || c.ReportPath is not null || c.TakeVideos || (c.Shop && !c.Window) || given.Contains("--pace")))
        {
            error = "--levels, --report, --take-videos, --shop and --pace go with --autoplay (--levels also with --bench, --shop with --bench --window)";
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

        if (Map is { } map && map.Level > levelCount)
        {
            return $"--map {map.Level}: {range}";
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

        if (Map is { } map && OutputFileProblem(map.Path) is { } mapProblem)
        {
            return $"--map {map.Level} {map.Path}: {mapProblem}";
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

    private static string? ParseFrameList(CommandLine c, string text)
    {
        var frames = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                return $"--screenshot-frames expects frame numbers of 1 or more, separated by commas (150,450,750), got '{text}'";
            }

            frames.Add(frame);
        }

        c.ScreenshotFrames = frames.Distinct().Order().ToArray();
        return null;
    }

    private static string? ParseLevels(CommandLine c, string range) => ParseRange("--levels", range, 1, r => c.Levels = r);

    private static string? ParseRange(string flag, string range, int min, Action<(int, int)> set)
    {
        var parts = range.Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var last) || first < min || last < first)
        {
            return $"{flag} expects a range like 1-8 (first at least {min}, last not below first), got '{range}'";
        }

        set((first, last));
        return null;
    }

    private static string? ParsePace(CommandLine c, string value)
    {
        switch (value)
        {
            case "bot":
                c.Pace = Tetherfall.App.Autoplay.Pace.Bot;
                return null;
            case "human":
                c.Pace = Tetherfall.App.Autoplay.Pace.Human;
                return null;
            default:
                return $"--pace expects bot or human, got '{value}'";
        }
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
        => new(name, alias, 0, (c, _) =>
        {
            set(c);
            return null;
        });

    private static Flag Text(string name, Action<CommandLine, string> set)
        => new(name, null, 1, (c, v) =>
        {
            set(c, v[0]);
            return null;
        });

    private static Flag Value(string name, Func<CommandLine, string, string?> apply) => new(name, null, 1, (c, v) => apply(c, v[0]));

    /// <summary>One flag: its name (and short form), how many values follow it, and what it does; Apply returns an error or null.</summary>
    private sealed record Flag(string Name, string? Alias, int Values, Func<CommandLine, string[], string?> Apply);
}
