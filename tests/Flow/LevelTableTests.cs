/*
 * Follows the level table from its sources to its printed rows. LevelInfo.ReadCatalogue supplies
 * number, chapter, title and teaching, LevelTable.ReadReport picks one level's result out of a bot
 * report, and Compose joins both into Markdown. The tests feed these steps separately with small
 * inputs or the shipped content. Two others call GameMain.Run with command-line arguments and
 * judge it by its exit code and the text it writes.
 */
using EzScene;
using Tetherfall.App;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The level table: rows from the levels' own info and the bot's run reports.</summary>
public class LevelTableTests
{
    [Fact]
    public void ARowALevelWithTheMeansOverTheSeedsAndTheLevelsOwnWords()
    {
        // Level 6 has no title and no teaching, so its row shows the bare number and a dash.
        var levels = new List<LevelInfo.Description>
        {
            new(1, "Level1", "scenes/Level1.scene.json", 1, "First Steps", "aim | fire"),
            new(6, "Level6", "scenes/Level6.scene.json", 2, null, null),
        };
        // Level 1 gives bot times (20.4 + 21.6) / 2 = 21 and human-paced times (40 + 80.5) / 2 =
        // 60.25, shown as 60. Level 6 has no bot runs, hence its dash, and its lost run still
        // counts in the mean of 200.
        var runs = new List<LevelTable.RunResult>
        {
            new(1, 1, Pace.Bot, true, 1, 20.4),
            new(1, 2, Pace.Bot, true, 1, 21.6),
            new(1, 1, Pace.Human, true, 1, 40),
            new(1, 2, Pace.Human, true, 3, 80.5),
            new(6, 1, Pace.Human, false, 10, 300),
            new(6, 2, Pace.Human, true, 2, 100),
        };

        var table = LevelTable.Compose(levels, runs, (1, 2)).Split('\n');
        Assert.Equal("| Level | Chapter | What it teaches | Bot time | Human-paced time | Attempts |", table[0]);
        // The pipe inside the teaching text is escaped, or Markdown would end the cell there.
        // Attempts are averaged over the human-paced runs only, (1 + 3) / 2 = 2.0; with the bot's
        // runs included it would be 1.5.
        Assert.Equal("| 1 First Steps | 1 | aim \\| fire | 21 s | 60 s | 2.0 |", table[2]);
        Assert.Equal("| 6 | 2 | — | — | 200 s (lost 1 of 2) | 6.0 |", table[3]);
        Assert.Contains("seeds 1-2", table[5]);
    }

    [Fact]
    public void ARunsReportGivesItsLevelsResult()
    {
        // Two levels in one report show that the result is picked by level number and not by
        // position.
        var report = new AutoplayReport { Seed = 5 };
        report.Levels.Add(new AutoplayReport.LevelResult { Level = 3, Won = false, Attempts = 10, Seconds = 401.5, Misses = 12 });
        report.Levels.Add(new AutoplayReport.LevelResult { Level = 4, Won = true, Attempts = 2, Seconds = 55.25 });
        Assert.Equal(new LevelTable.RunResult(4, 5, Pace.Human, true, 2, 55.25), LevelTable.ReadReport(report.ToJson(), 4, 5, Pace.Human));
        Assert.Equal(new LevelTable.RunResult(3, 5, Pace.Human, false, 10, 401.5), LevelTable.ReadReport(report.ToJson(), 3, 5, Pace.Human));
        // A level the report does not contain gives null, which keeps it apart from a lost run.
        Assert.Null(LevelTable.ReadReport(report.ToJson(), 7, 5, Pace.Human));
    }

    [Fact]
    public void TheCatalogueGivesEachLevelItsTitleTeachingAndTheChapterOfTheProgressRow()
    {
        using var engine = new Engine(new EngineOptions { ContentRoot = RepoPaths.Content, Headless = true });
        var levels = LevelInfo.ReadCatalogue(engine.Content);
        // Inactive children are searched too, since parts of the interface may be switched off in
        // the template. Single fails if there is more than one progress row.
        var row = engine.Content.LoadTemplate(LevelInfo.InterfaceTemplate).GetComponentsInChildren<LevelProgressDisplayer>(includeInactive: true).Single();
        // A row spans five levels and sets the chapters: level 5 still belongs to chapter 1 and
        // level 6 opens chapter 2.
        Assert.Equal(5, row.LevelsRange);
        Assert.Equal((1, 1), (levels[0].Level, levels[0].Chapter));
        Assert.Equal((5, 1), (levels[4].Level, levels[4].Chapter));
        Assert.Equal((6, 2, "Level6", "Trapdoors"), (levels[5].Level, levels[5].Chapter, levels[5].Scene, levels[5].Title));
        Assert.False(string.IsNullOrEmpty(levels[5].Teaches));
    }

    [Fact]
    public void ValidateWarnsAboutALevelThatDoesNotSayWhatItTeaches()
    {
        using var content = TempContent.CopyOfGameContent();
        var path = content.PathOf("scenes/Level3.scene.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var objects = scene["objects"]!.AsArray();
        // Remove needs the very node held by the array, so it is looked up first; Single fails if
        // the scene has no such object or several.
        objects.Remove(objects.Single(o => (string?)o!["name"] == "Level Info"));
        // ToJsonString writes everything on one line, so the text goes through the content
        // formatter before it is saved.
        File.WriteAllText(path, Tetherfall.Platform.Content.ContentLayout.TryFormat(scene.ToJsonString(), out _, out _, "scenes/Level3.scene.json"));

        var output = new StringWriter();
        var code = GameMain.Run(new[] { "--validate", "--content", content.Root }, output, new StringWriter());
        // The exit code stays 0 because a missing teaching text is a warning and not an error. The
        // output serves as the failure message.
        Assert.True(code == 0, output.ToString());
        var warnings = output.ToString().Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("Level3", StringComparison.Ordinal)).ToList();
        Assert.Equal("warning: scenes/Level3.scene.json: $.objects: level 3 (Level3) does not say what it teaches: give it a LevelInfo with \"teaches\" (make_levels.py: the level's teaches=)", Assert.Single(warnings));
        // Level 2 still has its info, so it must not be warned about.
        Assert.DoesNotContain(output.ToString().Split('\n'), l => l.Contains("level 2 (Level2) does not say", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTableRefusesLevelsBeyondTheCatalogueBeforeAnyRun()
    {
        var error = new StringWriter();
        var code = GameMain.Run(new[] { "--level-table", "--levels", "1-999", "--content", RepoPaths.Content }, new StringWriter(), error);
        Assert.Equal(2, code);
        // Only the start is compared, because the upper limit that follows depends on how many
        // levels the catalogue holds.
        Assert.StartsWith("tetherfall: --levels 1-999: the game has levels 1 to", error.ToString());
    }
}
