using Tetherfall.App;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class GameCommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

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
    public void BadCommandLinesGiveOneClearLineAndExitCode2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tetherfall: ", line);
    }

    [Fact]
    public void ValidateChecksTheRealContent()
    {
        var (code, output, _) = Run("--validate", "--content", RepoPaths.Content);
        Assert.True(code == 0, output);
        Assert.Contains("Content OK", output);
    }

    [Fact]
    public void ValidateListsErrorsAndFails()
    {
        using var content = new TempContent();
        content.Build("scenes/A.scene.json").Write("scenes/A.scene.json", """{ "objects": [ { "name": 1 } ] }""");
        var (code, output, _) = Run("--validate", "--content", content.Root);
        Assert.Equal(1, code);
        Assert.Contains("scenes/A.scene.json: $.objects[0].name: expected a string", output);
    }

    [Fact]
    public void HeadlessRunGoesFromStartUpIntoTheFirstLevel()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var (code, _, err) = Run("--headless", "--frames", "600", "--prefs", prefs, "--content", RepoPaths.Content);
        Assert.True(code == 0, err);
        Assert.Equal(1, new Tetherfall.Platform.Storage.PreferenceStore(prefs).GetInt("LastPlayedLevelKey"));
    }

    [Fact]
    public void TheRunBenchPlaysTheLevelsAndReportsEachMeasure()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var (code, output, err) = Run("--bench", "--levels", "1-1", "--seed", "11", "--prefs", prefs, "--content", RepoPaths.Content);
        Assert.True(code == 0, err + output);
        Assert.Contains("run: levels 1-1, seed 11: 1 of 1 won", output);
        foreach (var line in new[] { "start-up: process start", "play: ", "compiling on the main thread", "collections in the run", "preference saves: " })
        {
            Assert.Contains(line, output);
        }
    }
}
