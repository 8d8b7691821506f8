/*
 * Plays Level1 and Level2 from a temporary copy of the repository's content, so the real scene
 * files stay as they are. xunit makes a new instance of the class for each test case: the
 * constructor builds the copy and strips the enemies, the test starts an engine on it, and Dispose
 * deletes it afterwards. Each test runs the bot headless until it is done, then checks the coins
 * in its report against one another and against the saved balance.
 */
using System.Text.Json.Nodes;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Autoplay;

/// <summary>
/// The bot's way through the level end on the real rig. The enemies are taken out of a copy of the
/// levels so that walking to the end wins; the coin balance must come out as the reward rules say.
/// </summary>
public class AutoplayRouteTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances out of each other's folders. Dispose deletes the GUID folder,
    /// which is the parent of this path.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "content");

    public AutoplayRouteTests()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(RepoPaths.Content, file));
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        foreach (var level in new[] { "Level1", "Level2" })
        {
            var path = Path.Combine(root, "scenes", level + ".scene.json");
            var scene = JsonNode.Parse(File.ReadAllText(path))!;
            var objects = scene["objects"]!.AsArray();
            // ToList takes a snapshot, because removing from the array while it is being
            // enumerated would throw.
            foreach (var o in objects.Where(o => (string?)o!["template"] == "templates/Enemy.template.json").ToList())
            {
                objects.Remove(o);
            }

            File.WriteAllText(path, scene.ToJsonString());
        }
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);

    /// <summary>
    /// Each win is worth 50 coins on the plain route (100, 150, 200) and 150 with videos (100, 250,
    /// 400).
    /// </summary>
    [Theory]
    [InlineData(false, 100, 150, 200)]
    [InlineData(true, 100, 250, 400)]
    public void TheBotTakesItsRouteThroughTheLevelEndAndTheBalanceFollowsTheRules(bool takeVideos, int start, int afterFirst, int afterSecond)
    {
        using var t = new TestEngine(root);
        var bot = new AutoplayBot(t.Engine, 1, 2, seed: 11, takeVideos: takeVideos);
        HeadlessHost.Run(t.Engine, 60 * 60 * 6, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        Assert.True(bot.Done);
        Assert.Equal(2, bot.Report.Levels.Count);
        Assert.True(bot.Report.AllWon, bot.Report.ToJson());
        Assert.Equal((start, afterFirst), (bot.Report.Levels[0].CoinsBefore, bot.Report.Levels[0].CoinsAfter));
        Assert.Equal((afterFirst, afterSecond), (bot.Report.Levels[1].CoinsBefore, bot.Report.Levels[1].CoinsAfter));
        Assert.All(bot.Report.Levels, l => Assert.Empty(l.Errors));
        Assert.Equal(afterSecond, Preferences.GetInt("vqBrundleCoins"));
    }

    [Fact]
    public void AShoppingBotBuysWhatItCanAffordBeforeEachLevelAndItsCoinsAddUp()
    {
        using var t = new TestEngine(root);
        var bot = new AutoplayBot(t.Engine, 1, 2, seed: 11) { Shops = true };
        HeadlessHost.Run(t.Engine, 60 * 60 * 6, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        Assert.True(bot.Report.AllWon, bot.Report.ToJson());
        var (first, second) = (bot.Report.Levels[0], bot.Report.Levels[1]);
        Assert.Empty(first.Shop!.Purchases);
        // The 100 coins at the first shop buy nothing; the 150 held after the first win pay for
        // one upgrade and leave 0.
        Assert.Equal((150, 0), (second.Shop!.CoinsBefore, second.Shop.CoinsAfter));
        Assert.Equal(["ReloadTime to level 2 for 150"], second.Shop.Purchases);
        Assert.Equal(2, second.Shop.UpgradeLevels["ReloadTime"]);
        Assert.Equal(first.CoinsAfter, second.Shop.CoinsBefore);
        Assert.Equal(second.Shop.CoinsAfter, second.CoinsBefore);
        Assert.Equal(second.CoinsAfter, Preferences.GetInt("vqBrundleCoins"));
    }
}
