using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using EzScene;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.App;

/// <summary>
/// The level table of README: each level of the catalogue with its chapter and what it teaches (from the
/// content), the bot's time at its own pace, and the time and attempts of the human-paced bot, averaged
/// over a few seeds. Every level and seed is a headless run of its own (this program, started again with
/// --autoplay and a fresh preference file), several at once; the table is made from their reports.
/// </summary>
public static class LevelTable
{
    /// <summary>What one run of one level reported.</summary>
    public sealed record RunResult(int Level, int Seed, Pace Pace, bool Won, int Attempts, double Seconds);

    /// <summary>A run that gave no report, with what it said last.</summary>
    public sealed record RunFailure(int Level, int Seed, Pace Pace, string Problem);

    public static int Run(CommandLine cl, string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        if (GameMain.ContentErrors(contentRoot, out _) is { Count: > 0 } broken)
        {
            stderr.WriteLine($"tetherfall: the game's content is broken: {new ContentException(broken).Message}");
            return GameMain.ExitFailure;
        }

        List<LevelInfo.Description> levels;
        using (var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true }))
        {
            levels = LevelInfo.ReadCatalogue(engine.Content);
        }

        if (cl.CheckLevels(levels.Count) is { } refused)
        {
            stderr.WriteLine($"tetherfall: {refused}");
            return GameMain.ExitUsage;
        }

        var (first, last) = cl.Levels ?? (1, levels.Count);
        var (firstSeed, lastSeed) = cl.Seeds ?? (1, 5);
        var chosen = levels.Where(l => l.Level >= first && l.Level <= last).ToList();
        var jobs = (from l in chosen
                    from seed in Enumerable.Range(firstSeed, lastSeed - firstSeed + 1)
                    from pace in new[] { Pace.Bot, Pace.Human }
                    select (l.Level, Seed: seed, Pace: pace)).ToList();

        var folder = Directory.CreateTempSubdirectory("tetherfall-level-table-").FullName;
        var results = new List<RunResult>();
        var failures = new List<RunFailure>();
        var done = 0;
        var parallel = Math.Max(1, Environment.ProcessorCount / 2);
        stderr.WriteLine($"level table: {jobs.Count} headless runs ({chosen.Count} levels, seeds {firstSeed}-{lastSeed}, both paces), {parallel} at a time");
        var clock = Stopwatch.StartNew();
        try
        {
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
            {
                var outcome = RunOne(contentRoot, folder, job.Level, job.Seed, job.Pace);
                lock (results)
                {
                    if (outcome.Result is { } r)
                    {
                        results.Add(r);
                    }
                    else
                    {
                        failures.Add(outcome.Failure!);
                    }

                    done++;
                    if (done % 10 == 0 || done == jobs.Count)
                    {
                        stderr.WriteLine($"level table: {done} of {jobs.Count} runs done ({clock.Elapsed.TotalSeconds:0} s)");
                    }
                }
            });
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary folder is no harm.
            }
        }

        foreach (var f in failures.OrderBy(f => f.Level).ThenBy(f => f.Seed))
        {
            stderr.WriteLine($"tetherfall: level {f.Level}, seed {f.Seed}, {Name(f.Pace)} pace: {f.Problem}");
        }

        stdout.Write(Compose(chosen, results, (firstSeed, lastSeed)));
        return failures.Count == 0 ? GameMain.ExitOk : GameMain.ExitFailure;
    }

    /// <summary>
    /// The markdown table: a row a level, the times in whole seconds and the attempts to one decimal, each
    /// the mean over the seeds that reported; a level some seed did not win says how many it lost.
    /// </summary>
    public static string Compose(IReadOnlyList<LevelInfo.Description> levels, IReadOnlyList<RunResult> runs, (int First, int Last) seeds)
    {
        var text = new StringBuilder();
        text.Append("| Level | Chapter | What it teaches | Bot time | Human-paced time | Attempts |\n");
        text.Append("|---|---|---|---|---|---|\n");
        foreach (var level in levels)
        {
            var bot = runs.Where(r => r.Level == level.Level && r.Pace == Pace.Bot).ToList();
            var human = runs.Where(r => r.Level == level.Level && r.Pace == Pace.Human).ToList();
            var name = level.Title is null ? level.Level.ToString(CultureInfo.InvariantCulture) : $"{level.Level} {Cell(level.Title)}";
            text.Append(CultureInfo.InvariantCulture, $"| {name} | {level.Chapter} | {Cell(level.Teaches ?? "—")} | {Seconds(bot)} | {Seconds(human)} | {Attempts(human)} |\n");
        }

        var count = seeds.Last - seeds.First + 1;
        text.Append(CultureInfo.InvariantCulture, $"\nMeans over seeds {seeds.First}-{seeds.Last} ({count} {(count == 1 ? "run" : "runs")} a level at each pace); times are seconds from the level's start screen to the next level, over every attempt.\n");
        return text.ToString();
    }

    /// <summary>The result of one level in a bot report; null when the report does not hold it.</summary>
    public static RunResult? ReadReport(string json, int level, int seed, Pace pace)
    {
        using var doc = JsonDocument.Parse(json);
        foreach (var l in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (l.GetProperty("level").GetInt32() == level)
            {
                return new RunResult(level, seed, pace, l.GetProperty("won").GetBoolean(), l.GetProperty("attempts").GetInt32(), l.GetProperty("seconds").GetDouble());
            }
        }

        return null;
    }

    private static (RunResult? Result, RunFailure? Failure) RunOne(string contentRoot, string folder, int level, int seed, Pace pace)
    {
        var name = $"level{level}-seed{seed}-{Name(pace)}";
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        var report = Path.Combine(data, "report.json");
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Started through the dotnet host, the program is its assembly.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(GameMain).Assembly.Location);
        }

        string level1 = level.ToString(CultureInfo.InvariantCulture), seed1 = seed.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[]
                 {
                     "--headless", "--autoplay", "--levels", $"{level1}-{level1}", "--seed", seed1, "--pace", Name(pace),
                     "--content", contentRoot, "--prefs", Path.Combine(data, "prefs.json"), "--report", report,
                 })
        {
            start.ArgumentList.Add(a);
        }

        // The runs' logs go into their own folder, not the player's.
        start.Environment["XDG_DATA_HOME"] = data;
        var said = new Queue<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                lock (said)
                {
                    said.Enqueue(line);
                    if (said.Count > 3)
                    {
                        said.Dequeue();
                    }
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();

        // Exit 1 is a level lost on every attempt: its report still counts.
        if (process.ExitCode is GameMain.ExitOk or GameMain.ExitFailure && File.Exists(report)
            && ReadReport(File.ReadAllText(report), level, seed, pace) is { } result)
        {
            return (result, null);
        }

        lock (said)
        {
            return (null, new RunFailure(level, seed, pace, $"no report (exit {process.ExitCode}){(said.Count > 0 ? ": " + string.Join(" / ", said) : "")}"));
        }
    }

    private static string Name(Pace pace) => pace == Pace.Human ? "human" : "bot";

    private static string Seconds(List<RunResult> runs) => runs.Count == 0 ? "—" : runs.Average(r => r.Seconds).ToString("0", CultureInfo.InvariantCulture) + " s" + Lost(runs);

    private static string Attempts(List<RunResult> runs) => runs.Count == 0 ? "—" : runs.Average(r => r.Attempts).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Lost(List<RunResult> runs) => runs.Count(r => !r.Won) is var lost and > 0 ? $" (lost {lost} of {runs.Count})" : "";

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
}
