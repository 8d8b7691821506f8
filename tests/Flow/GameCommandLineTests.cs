/*
 * Runs the game's command line inside the test process and checks exit codes, printed text and the
 * files a run leaves behind. Exit code 2 means the command line was refused, 1 that a validation
 * or a bot run failed, and 0 that the run went through. Run passes string writers in place of the
 * console; reports are then read back as JSON and saves through PreferenceStore. Tests that care
 * about log messages open a LogCapture before the run, which works because everything shares one
 * process.
 */
using Tetherfall.App;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class GameCommandLineTests
{
    /// <summary>
    /// Returns when the whole run is over, so the output, the report and the save can be checked
    /// straight away.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The cases cover missing, malformed and out-of-range values, unknown words, repeated options
    /// and options that do not go together. An option name is not taken as a value, as in "--prefs
    /// --headless". Repeating an option is refused even with the same value, and "--help -h" counts
    /// as a repeat. A range must rise, so "5-1" is refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--seed")]
    [InlineData("--level", "-3")]
    [InlineData("--wat")]
    [InlineData("stray")]
    [InlineData("--headless")]
    [InlineData("--prefs", "--headless")]
    [InlineData("--levels", "1-2")]
    [InlineData("--window")]
    [InlineData("--bench", "--window", "--headless")]
    [InlineData("--multisampling", "maybe")]
    [InlineData("--bench", "--levels", "1-2", "--report", "r.json")]
    [InlineData("--headless", "--frames", "10", "--frames", "20")]
    [InlineData("--seed", "1", "--headless", "--seed", "1", "--frames", "5")]
    [InlineData("--autoplay", "--autoplay")]
    [InlineData("--help", "-h")]
    [InlineData("--screenshot", "a.png", "--screenshot-frames", "150,x")]
    [InlineData("--screenshot", "a.png", "--screenshot-frames", "0,5")]
    [InlineData("--screenshot-frames", "150,450")]
    [InlineData("--screenshot", "a.png", "--frames", "5", "--screenshot-frames", "1,2")]
    [InlineData("--map", "1")]
    [InlineData("--map", "0", "m.png")]
    [InlineData("--map", "one", "m.png")]
    [InlineData("--headless", "--autoplay", "--pace", "fast")]
    [InlineData("--headless", "--autoplay", "--pace")]
    [InlineData("--headless", "--frames", "60", "--pace", "human")]
    [InlineData("--level-table", "--seeds", "5-1")]
    [InlineData("--level-table", "--seeds", "0-3")]
    [InlineData("--level-table", "--autoplay")]
    [InlineData("--level-table", "--prefs", "p.json")]
    [InlineData("--headless", "--autoplay", "--seeds", "1-5")]
    [InlineData("--shop")]
    [InlineData("--bench", "--shop")]
    public void BadCommandLinesGiveOneClearLineAndExitCode2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Empty pieces are dropped, so the newline that ends the message does not count as a
        // second line.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tetherfall: ", line);
    }

    [Fact]
    public void VersionPrintsTheProjectsVersionAndNothingElse()
    {
        var csproj = File.ReadAllText(Path.Combine(RepoPaths.Root, "game", "Game.csproj"));
        // Read from the project file, so the test follows a version change without an edit.
        var expected = System.Text.RegularExpressions.Regex.Match(csproj, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A pattern without a match yields an empty group value; this stops the test there with a
        // clear cause.
        Assert.NotEqual("", expected);
        var (code, output, err) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // Line endings are unified so the exact comparison holds on every platform.
        Assert.Equal($"tetherfall {expected}\n", output.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ValidateChecksTheRealContent()
    {
        var (code, output, _) = Run("--validate", "--content", RepoPaths.Content);
        // The output is the failure message, so a broken content file is named in the test result.
        Assert.True(code == 0, output);
        Assert.Contains("Content OK", output);
    }

    [Fact]
    public void ValidateListsErrorsAndFails()
    {
        using var content = new TempContent();
        // The name is a number where a string is needed. The expected error gives the file and the
        // JSON path down to the value.
        content.Build("scenes/A.scene.json").Write("scenes/A.scene.json", """{ "objects": [ { "name": 1 } ] }""");
        var (code, output, _) = Run("--validate", "--content", content.Root);
        Assert.Equal(1, code);
        Assert.Contains("scenes/A.scene.json: $.objects[0].name: expected a string", output);
    }

    [Fact]
    public void HeadlessRunGoesFromStartUpIntoTheFirstLevel()
    {
        // The folder is not created here, so the run has to make it before it can save. Reading
        // level 1 back proves both that the save was written and that the level was reached.
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var (code, _, err) = Run("--headless", "--frames", "600", "--prefs", prefs, "--content", RepoPaths.Content);
        Assert.True(code == 0, err);
        Assert.Equal(1, new Tetherfall.Platform.Storage.PreferenceStore(prefs).GetInt("LastPlayedLevelKey"));
    }

    /// <summary>
    /// Makes a new folder for each call, for tests that need it to exist before the run.
    /// </summary>
    private static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Levels beyond the catalogue (however many it holds: {count} levels, {next} one beyond) and paths the
    /// run could not write are refused before anything runs: exit 2, one line naming the problem, nothing
    /// stored and no folder made.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 60 --level {next}", "--level {next}: the game has levels 1 to {count}")]
    [InlineData("--headless --frames 60 --level 999", "--level 999: the game has levels 1 to {count}")]
    [InlineData("--headless --autoplay --levels 1-{next}", "--levels 1-{next}: the game has levels 1 to {count}")]
    [InlineData("--headless --autoplay --levels {next}-{next}", "--levels {next}-{next}: the game has levels 1 to {count}")]
    [InlineData("--bench --level 999 --frames 10", "--level 999: the game has levels 1 to {count}")]
    [InlineData("--headless --autoplay --levels 1-1 --report {dir}", "it is a folder")]
    [InlineData("--headless --autoplay --levels 1-1 --report {dir}/missing/report.json", "does not exist")]
    [InlineData("--headless --autoplay --levels 1-1 --report /proc/tetherfall-report.json", "cannot be written")]
    [InlineData("--map {next} {dir}/map.png", "--map {next}: the game has levels 1 to {count}")]
    [InlineData("--map 1 {dir}/missing/map.png", "does not exist")]
    [InlineData("--headless --frames 60 --prefs {dir}", "it is a folder")]
    [InlineData("--headless --frames 60 --prefs {dir}/pipe", "not a regular file")]
    public void LevelsBeyondTheCatalogueAndUnwritablePathsAreRefusedBeforeTheRun(string line, string expected)
    {
        var dir = TempFolder();
        // Makes the named pipe that the last case passes as its save path. It must exist before
        // the run, so the test waits for the command to end. This needs mkfifo on the machine, as
        // the /proc case needs a Linux file system.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe")))
        {
            mkfifo.WaitForExit();
        }

        // Levels just past the catalogue, however many it has.
        var count = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "records/EzSceneData.record.json")))!["levelNames"]!.AsArray().Count;
        // The arguments and the expected message go through the same replacement, so they agree
        // whatever the catalogue holds. With 12 levels, "--level {next}" becomes "--level 13" and
        // the message ends in "levels 1 to 12".
        string Fill(string s) => s.Replace("{count}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{next}", (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        expected = Fill(expected);
        // The line is split at spaces after the folder is filled in, so the temporary path must
        // not contain a space.
        var args = Fill(line).Replace("{dir}", dir).Split(' ').ToList();
        // Cases about the save path bring their own --prefs; adding a second would be refused as a
        // repeat and hide the error under test.
        if (!args.Contains("--prefs"))
        {
            args.AddRange(new[] { "--prefs", Path.Combine(dir, "prefs.json") });
        }

        args.AddRange(new[] { "--content", RepoPaths.Content });
        var (code, output, err) = Run(args.ToArray());

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var message = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tetherfall: ", message);
        Assert.Contains(expected, message);
        // A refused path must not have its parent folder created on the way.
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
        var prefs = Path.Combine(dir, "prefs.json");
        // Usually no save exists, and then the store is not opened. If there is one, it must not
        // hold a level beyond the catalogue.
        Assert.False(File.Exists(prefs) && new Tetherfall.Platform.Storage.PreferenceStore(prefs).GetInt("LastPlayedLevelKey") > count);
    }

    [Fact]
    public void ASaveWithAGunAndALevelOutsideTheGamePlaysOnFromLevelOneWithTheDefaultGun()
    {
        var dir = TempFolder();
        var prefs = Path.Combine(dir, "prefs.json");
        // Three values lie outside the game: level 99, gun 99 with 77 among the bought ones, and a
        // negative power. The gun list is itself JSON stored in a string, hence the escaped
        // quotes.
        File.WriteAllText(prefs, """
            {"format":1,"entries":{
              "LastPlayedLevelKey":{"int":99},
              "gun_list":{"string":"{\"m_CurrentItemIndex\":99,\"m_BoughtItems\":{\"m_Indices\":[0,77]}}"},
              "vqBrundlePowerLeft":{"int":-40}
            }}
            """);
        using var log = new Tetherfall.Platform.Diagnostics.LogCapture();
        // The bot plays on from the level the save opens, through the gun's first shots.
        var (code, _, err) = Run("--headless", "--autoplay", "--frames", "900", "--prefs", prefs, "--report", Path.Combine(dir, "report.json"), "--content", RepoPaths.Content);

        Assert.True(code == 0, err);
        // Repairing a bad save is worth warnings but no errors; the warnings below must name the
        // key and the value found.
        Assert.Empty(log.Errors);
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "report.json")));
        // One entry means the 900 frames stayed within a single level, the one the save was
        // corrected to.
        var level = Assert.Single(report.RootElement.GetProperty("levels").EnumerateArray().ToList());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.True(level.GetProperty("shots").GetInt32() > 0);
        Assert.Contains(log.Warnings, w => w.Contains("\"LastPlayedLevelKey\" was 99"));
        Assert.Contains(log.Warnings, w => w.Contains("\"gun_list\"") && w.Contains("99"));
        Assert.Contains(log.Warnings, w => w.Contains("\"vqBrundlePowerLeft\" was -40"));
        var after = new Tetherfall.Platform.Storage.PreferenceStore(prefs);
        Assert.Equal(1, after.GetInt("LastPlayedLevelKey"));
        // A range, because the bot has been playing since the value was corrected.
        Assert.InRange(after.GetInt("vqBrundlePowerLeft"), 0, 20);
        // Gun 99 falls back to 0, and 77 is dropped from the bought list while the valid 0 stays.
        // Only the start is compared, so fields after the list do not matter.
        Assert.StartsWith("{\"m_CurrentItemIndex\":0,\"m_BoughtItems\":{\"m_Indices\":[0]}", after.GetString("gun_list"));
    }

    [Fact]
    public void AnAutoplayRunEndedByFramesReportsItsLevelUnfinishedWithoutFailing()
    {
        var dir = TempFolder();
        var report = Path.Combine(dir, "report.json");
        // 120 frames end the run before level 2 is over. That counts as unfinished, not lost, so
        // the exit code stays 0.
        var (code, _, err) = Run("--headless", "--autoplay", "--levels", "2-2", "--frames", "120", "--prefs", Path.Combine(dir, "prefs.json"),
            "--report", report, "--content", RepoPaths.Content);

        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var level = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToList());
        Assert.Equal(2, level.GetProperty("level").GetInt32());
        Assert.False(level.GetProperty("finished").GetBoolean());
        Assert.False(level.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void SavesIntoAFolderThatRefusesWritesAreReportedOnceWhileTheGamePlaysOn()
    {
        // Nothing can be made under /proc, not even by root: every save of the run fails.
        using var log = new Tetherfall.Platform.Diagnostics.LogCapture();
        var (code, _, err) = Run("--headless", "--frames", "600", "--prefs", "/proc/tetherfall-tests/prefs.json", "--content", RepoPaths.Content);

        Assert.True(code == 0, err);
        Assert.Single(log.Errors, e => e.Contains("Preferences could not be saved to /proc/tetherfall-tests/prefs.json"));
        // Together with the line above this proves that the save failure is logged once and that
        // no other error comes with it.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheRunBenchPlaysTheLevelsAndReportsEachMeasure()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var (code, output, err) = Run("--bench", "--levels", "1-1", "--seed", "11", "--prefs", prefs, "--content", RepoPaths.Content);
        Assert.True(code == 0, err + output);
        Assert.Contains("run: levels 1-1, seed 11: 1 of 1 won", output);
        // Only the labels are compared, since the measured values differ between machines and
        // runs.
        foreach (var line in new[] { "start-up: process start", "play: ", "compiling on the main thread", "collections in the run", "preference saves: " })
        {
            Assert.Contains(line, output);
        }
    }

    [Fact]
    public void HelpNamesTheControlsAndHoldFireWalksTheBotToTheEndWithoutAShot()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var control in new[] { "Controls:", "Escape", "F11", "F12", "--hold-fire" })
        {
            Assert.Contains(control, output, StringComparison.Ordinal);
        }

        var dir = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var report = Path.Combine(dir, "report.json");
        // The bot walks without firing, so the level ends unwon. Unlike a run cut off by its frame
        // limit, that gives exit code 1.
        var (botCode, _, _) = Run("--headless", "--autoplay", "--hold-fire", "--levels", "1-1", "--prefs", Path.Combine(dir, "prefs.json"), "--report", report);
        Assert.Equal(1, botCode);
        var level = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("levels")[0];
        Assert.Equal(0, level.GetProperty("shots").GetInt32());
        Assert.False(level.GetProperty("won").GetBoolean());
        // The position is matched as text, with one decimal and a point, so a change in how the
        // warning is formatted fails here too.
        Assert.Contains(level.GetProperty("warnings").EnumerateArray(), w => w.GetString()!.Contains("at z 92.0", StringComparison.Ordinal));
    }

    [Fact]
    public void SeveralScreenshotFramesAreSavedBesideTheGivenPathInFrameOrder()
    {
        // The list is unsorted and holds 150 twice. The result is in rising order with 150 once,
        // and the frame number goes before the extension: level.png becomes level-150.png.
        var cl = CommandLine.Parse(new[] { "--screenshot", "/tmp/shots/level.png", "--screenshot-frames", "750,150,450,150" }, out var error);
        Assert.Null(error);
        // The names cross over: ScreenshotFrames in the options is the single frame, while the
        // parsed ScreenshotFrames list goes into ScreenshotFrameList.
        var options = new Tetherfall.Platform.Hosts.WindowOptions { ScreenshotPath = cl!.ScreenshotPath, ScreenshotFrames = cl.ScreenshotFrame, ScreenshotFrameList = cl.ScreenshotFrames };
        Assert.Equal(
            new[] { (150, "/tmp/shots/level-150.png"), (450, "/tmp/shots/level-450.png"), (750, "/tmp/shots/level-750.png") },
            options.Screenshots());
        // Without a list there is just one picture, and the given path is used unchanged.
        Assert.Equal(new[] { (30, "/tmp/shots/level.png") }, new Tetherfall.Platform.Hosts.WindowOptions { ScreenshotPath = "/tmp/shots/level.png", ScreenshotFrames = 30 }.Screenshots());
    }
}
