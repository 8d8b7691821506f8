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
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and one line saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    c.Headless = true;
                    break;
                case "--validate":
                    c.Validate = true;
                    break;
                case "--demo":
                    c.Demo = true;
                    break;
                case "--autoplay":
                    c.Autoplay = true;
                    break;
                case "--take-videos":
                    c.TakeVideos = true;
                    break;
                case "--bench":
                    c.Bench = true;
                    break;
                case "--window":
                    c.Window = true;
                    break;
                case "--multisampling":
                    if (!Text(args, ref i, a, out var ms, out error))
                    {
                        return null;
                    }

                    if (ms is not ("on" or "off"))
                    {
                        error = $"--multisampling expects on or off, got '{ms}'";
                        return null;
                    }

                    c.Multisampling = ms == "on";
                    break;
                case "--report":
                    if (!Text(args, ref i, a, out var report, out error))
                    {
                        return null;
                    }

                    c.ReportPath = report;
                    break;
                case "--levels":
                    if (!Text(args, ref i, a, out var range, out error))
                    {
                        return null;
                    }

                    var parts = range.Split('-');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var last) || first < 1 || last < first)
                    {
                        error = $"--levels expects a range like 1-8 (first at least 1, last not below first), got '{range}'";
                        return null;
                    }

                    c.Levels = (first, last);
                    break;
                case "--help":
                case "-h":
                    c.Help = true;
                    break;
                case "--frames":
                    if (!Int(args, ref i, a, 1, out var frames, out error))
                    {
                        return null;
                    }

                    c.Frames = frames;
                    break;
                case "--seed":
                    if (!Int(args, ref i, a, int.MinValue, out var seed, out error))
                    {
                        return null;
                    }

                    c.Seed = seed;
                    break;
                case "--level":
                    if (!Int(args, ref i, a, 1, out var level, out error))
                    {
                        return null;
                    }

                    c.Level = level;
                    break;
                case "--prefs":
                    if (!Text(args, ref i, a, out var prefs, out error))
                    {
                        return null;
                    }

                    c.PrefsPath = prefs;
                    break;
                case "--content":
                    if (!Text(args, ref i, a, out var content, out error))
                    {
                        return null;
                    }

                    c.ContentPath = content;
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, a, out var shot, out error))
                    {
                        return null;
                    }

                    c.ScreenshotPath = shot;
                    break;
                default:
                    error = a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)";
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

        if (c.Headless && c.Frames < 0 && !c.Validate && !c.Help && !c.Autoplay)
        {
            error = "--headless needs --frames N (or --autoplay)";
            return null;
        }

        if (!c.Autoplay && ((!c.Bench && c.Levels is not null) || c.ReportPath is not null || c.TakeVideos))
        {
            error = "--levels, --report and --take-videos go with --autoplay (--levels also with --bench)";
            return null;
        }

        return c;
    }

    private static bool Text(IReadOnlyList<string> args, ref int i, string flag, out string value, out string? error)
    {
        value = "";
        error = null;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{flag} needs a value";
            return false;
        }

        value = args[++i];
        return true;
    }

    private static bool Int(IReadOnlyList<string> args, ref int i, string flag, int min, out int value, out string? error)
    {
        value = 0;
        if (!Text(args, ref i, flag, out var text, out error))
        {
            return false;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == 1 ? $"{flag} expects a whole number of 1 or more, got '{text}'" : $"{flag} expects a whole number, got '{text}'";
            return false;
        }

        return true;
    }
}
