/*
 * Runs the autoplay bot on the repository's real levels and checks its report, and also covers the
 * command line options and the report's JSON. Most tests hand the bot's AfterFrame to
 * HeadlessHost.Run, which goes on until the bot is done or the frame limit is reached. The hostage
 * test adds an action of its own before AfterFrame, and the trapdoor test steps the engine by hand
 * to catch the bot's first shot. Tests that start at level 6 store it as the last played level
 * before they make the bot.
 */
using Tetherfall.App;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Hosts;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Autoplay;

public class AutoplayTests
{
    [Fact]
    public void ABotHoldingFireLosesLevelOneAndEndsOnTheLosePanel()
    {
        using var t = new TestEngine(RepoPaths.Content);
        var bot = new AutoplayBot(t.Engine, 1, 1, seed: 7, holdFire: true, maxAttempts: 1);
        // The limit of 7,200 frames ends the run even if the bot never finishes, and the check of
        // Done below then fails.
        HeadlessHost.Run(t.Engine, 60 * 120, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        Assert.True(bot.Done);
        var level = Assert.Single(bot.Report.Levels);
        // With one attempt allowed, the first loss ends the run: level 1, not won, one attempt, no
        // shots.
        Assert.Equal((1, false, 1, 0), (level.Level, level.Won, level.Attempts, level.Shots));
        Assert.True(GameManager.instance!.loseGame);
        Assert.True(SceneObject.Find("LosePanel") is { ActiveInHierarchy: true });
        Assert.True(level.EnemiesTotal > 0);
        Assert.Equal(100, level.CoinsBefore);
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotRefusesAKilledHostagesOfferOnThePlainRouteAndBuysTheContinueOnTheVideoRoute(bool takeVideos)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt(EzScene.EzSceneLoader.LastPlayedLevelKey, 6);
        var bot = new AutoplayBot(t.Engine, 6, 6, seed: 11, takeVideos: takeVideos);
        var killed = false;
        HeadlessHost.Run(t.Engine, 60 * 60 * 4, stop: () => bot.Done, afterFrame: () =>
        {
            // A careless shot, once, as soon as play is on.
            if (!killed && GameManager.instance is { isGameRunning: true } && SceneObject.FindFirst<Hostage>() is { } hostage)
            {
                // The flag outlives a restart of the level, so the hostage of a second attempt is
                // left alone and that attempt can be won. The kill comes before AfterFrame, so the
                // bot meets it in the same frame.
                hostage.Kill();
                killed = true;
            }

            bot.AfterFrame();
        });

        var level = Assert.Single(bot.Report.Levels);
        Assert.True(level.Won);
        Assert.Equal(1, level.HostagesKilled);
        // The bought continue carries on the same attempt, so the count stays at 1. Refusing the
        // offer loses that attempt, and the win comes on the second.
        Assert.Equal(takeVideos ? 1 : 2, level.Attempts);
    }

    [Fact]
    public void TheBotWinsAllEightLevelsOneAfterAnotherWithAFixedSeed()
    {
        using var t = new TestEngine(RepoPaths.Content);
        var bot = new AutoplayBot(t.Engine, 1, 8, seed: 11);
        HeadlessHost.Run(t.Engine, 60 * 60 * 8, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        Assert.True(bot.Done);
        // Compares the order as well as the set: the report must list levels 1 to 8 as they were
        // played.
        Assert.Equal(Enumerable.Range(1, 8), bot.Report.Levels.Select(l => l.Level));
        Assert.All(bot.Report.Levels, l =>
        {
            Assert.True(l.Won, $"level {l.Level} was lost after {l.Attempts} attempts");
            Assert.Equal(l.EnemiesTotal, l.EnemiesKilled);
            Assert.Empty(l.Errors);

            // Each enemy's death on the winning attempt is in the report once: when, how and where.
            var won = l.Deaths.Where(d => d.Attempt == l.Attempts).ToList();
            // This check proves that no enemy is missing from the list, and the next that none is
            // in it twice. Deaths from lost attempts were filtered out above, since the same
            // enemies die again after a restart.
            Assert.Equal(l.EnemiesTotal, won.Select(d => d.Enemy).Distinct().Count());
            Assert.Equal(won.Count, won.Select(d => d.Enemy).Distinct().Count());
            // The frames must equal their own sorted copy, so deaths are listed in order of time;
            // two in one frame are allowed.
            Assert.Equal(won.Select(d => d.Frame).Order(), won.Select(d => d.Frame));
            Assert.All(won, d =>
            {
                Assert.Contains(d.How, new[] { "fell into the fall zone", "thrown out of the level", "strong blast" });
                Assert.InRange(d.Frame, 1, l.Frames);
                Assert.Equal(3, d.Where.Length);
            });
        });
        // Looked for over the whole run, as a single level need not show both ways of knocking an
        // enemy down.
        Assert.Contains(bot.Report.Levels.SelectMany(l => l.Deaths), d => d.KnockedDownBy == "rope");
        Assert.Contains(bot.Report.Levels.SelectMany(l => l.Deaths), d => d.KnockedDownBy == "blast");
    }

    /// <summary>
    /// A trapdoor's target drops only the enemy on the leaf it opens. Level 6's first enemy is moved off its
    /// trapdoor onto the walkway beside it (as one thrown there lies): the bot's first shot goes at him, not
    /// at the target above the door, whose leaf would open under nobody.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotShootsATrapdoorsTargetOnlyForAnEnemyOnItsLeaf(bool besideTheDoor)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt(EzScene.EzSceneLoader.LastPlayedLevelKey, 6);
        var bot = new AutoplayBot(t.Engine, 6, 6, seed: 5);
        HeadlessHost.Run(t.Engine, 1);
        // The engine is stepped without the bot until the level's objects exist, so the enemy can
        // be moved before the bot acts for the first time.
        t.StepUntil(() => SceneObject.Find("Enemy 1") is not null && SceneObject.FindFirst<Sibl>() is not null);
        var enemy = SceneObject.Find("Enemy 1")!.GetComponent<Enemy>()!;
        if (besideTheDoor)
        {
            enemy.Transform.Position = new System.Numerics.Vector3(1.1f, 0f, 15f);
        }

        var gate = SceneObject.Find("Trap Gate 1")!;
        System.Numerics.Vector2? shot = null;
        // The condition itself runs the bot and then one frame, so a press the bot makes is still
        // a fresh button-down when it is read here. Presses before the game is running, such as
        // those on the start screen, are passed over.
        t.StepUntil(() =>
        {
            bot.AfterFrame();
            t.Engine.Frame(TestEngine.FrameTime);
            if (GameManager.instance is { isGameRunning: true } && t.Engine.Input.GetMouseButtonDown(0))
            {
                shot = t.Engine.Input.MousePosition;
            }

            return shot is not null;
        }, 60 * 30);

        var cam = Tetherfall.Platform.Rendering.Camera.Main!;
        // Drops the depth from the projected point, so the distances below are in screen pixels,
        // like the mouse position.
        System.Numerics.Vector2 OnScreen(System.Numerics.Vector3 p) => new(cam.WorldToScreenPoint(p).X, cam.WorldToScreenPoint(p).Y);
        var body = enemy.Transform.GetChild(1).Position;
        // The gate may hold several targets; the one nearest to the shot is taken, which is the
        // strictest comparison when the shot should have gone to the enemy.
        var target = gate.GetComponentsInChildren<Sibl>().Select(s => OnScreen(s.Transform.Position)).MinBy(p => System.Numerics.Vector2.Distance(p, shot!.Value));
        var toEnemy = System.Numerics.Vector2.Distance(shot!.Value, OnScreen(body));
        var toTarget = System.Numerics.Vector2.Distance(shot.Value, target);
        Assert.True(besideTheDoor ? toEnemy < toTarget : toTarget < toEnemy, $"shot {toEnemy:0} pixels from the enemy, {toTarget:0} from the target");
    }

    /// <summary>
    /// The cases are a range that runs backwards, one that starts below level 1, a word in place of
    /// a number, and a report path given on its own.
    /// </summary>
    [Theory]
    [InlineData("--levels", "3-1")]
    [InlineData("--levels", "0-2")]
    [InlineData("--levels", "two")]
    [InlineData("--report", "x.json")]
    public void AutoplayOptionsAreCheckedOnTheCommandLine(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TheReportHasTheAgreedShape()
    {
        var report = new AutoplayReport { Seed = 5 };
        report.Levels.Add(new AutoplayReport.LevelResult { Level = 2, Won = true, Attempts = 1 });
        using var doc = System.Text.Json.JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;
        // EnumerateObject yields properties in document order, so a renamed, added or moved field
        // fails here and in the list below. Shop and Misses, left unset in this result, must not
        // show up.
        Assert.Equal(new[] { "seed", "levels" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            new[] { "level", "won", "finished", "attempts", "frames", "seconds", "enemiesKilled", "enemiesTotal", "hostagesKilled", "arcadeCoins", "shots", "coinsBefore", "coinsAfter", "keysCollected", "chestsOpened", "powersTaken", "warnings", "errors", "deaths" },
            root.GetProperty("levels")[0].EnumerateObject().Select(p => p.Name));
        Assert.True(report.AllWon);
    }
}
