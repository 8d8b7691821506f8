/*
 * Plays an arcade round to the end of its clock and follows both answers to the offer of extra
 * time. The constructor writes a save that opens level 9, then changes the live controller before
 * a test calls Play. Refusing the offer pays the collected coins and shows an interstitial;
 * accepting it plays a rewarded ad, refills the clock and later finishes without another ad. Both
 * paths end with the move to Level10.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The first arcade level, with the clock set to the 15 s of a plain run and enemies placed by the test.</summary>
public sealed class ArcadeTests : IDisposable
{
    private const string ExtraPanel = "Arcade/ExtraTimePanel/Card/";
    private readonly string prefs;
    private readonly LevelRig rig;

    public ArcadeTests()
    {
        // The Guid gives every test instance its own save, so coins and level progress cannot leak
        // from one test to another.
        prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        // The save has to exist before the rig is built, because its last played level decides
        // which scene the rig opens.
        File.WriteAllText(prefs, """{ "format": 1, "entries": { "vqBrundleCoins": { "int": 500 }, "LastPlayedLevelKey": { "int": 9 } } }""");
        rig = new LevelRig(prefs, ads => ads.Simulation.RewardedSeconds = 1f);
        Assert.Equal("Level9", rig.ActiveScene);
        Arcade.m_NormalRoundTime = 15f;
        Arcade.m_ExtraRoundTime = 10f;

        // Nothing spawns by itself: the test places the enemies.
        Arcade.m_EnemySpawner!.m_Enemies = Array.Empty<SceneObject?>();
        rig.T.StepSeconds(1f);
    }

    /// <summary>
    /// Looked up on each use, so it is valid only while an arcade level is the active scene.
    /// </summary>
    private static ArcadeController Arcade => ArcadeController.Current!;

    private static ClockTimer Clock => Arcade.m_ClockTimer!;

    // On the level's rocks, so none falls into the water by itself.
    private static EnemyBunos Place(Vector2 at)
    {
        var template = Engine.Current.Content.LoadTemplate("templates/BonusEnemy.template.json");
        // The second coordinate becomes world z: (-4.9, 10) is placed at (-4.9, 0, 10).
        return EngineObject.Instantiate(template, new Vector3(at.X, 0, at.Y), Quaternion.Identity).GetComponent<EnemyBunos>()!;
    }

    public void Dispose()
    {
        // The rig goes first, so that no write during its shutdown can bring the deleted save
        // back.
        rig.Dispose();
        File.Delete(prefs);
    }

    [Fact]
    public void ARunOfFourKillsWithoutAVideoPaysTheirCoinsAsksForAnInterstitialAndMovesOnThreeSecondsLater()
    {
        rig.Play();
        Assert.True(Clock.SceneObject.ActiveInHierarchy);
        Assert.True(Clock.Running);
        // Four of these are killed by the test. The fifth, at (0, 14), stays alive to show what
        // the finish does to leftover enemies.
        var enemies = new[] { new Vector2(-4.9f, 10), new Vector2(-3.9f, 10), new Vector2(3.9f, 10), new Vector2(4.9f, 10), new Vector2(0, 14) }.Select(Place).ToArray();
        rig.T.Step(2);
        foreach (var e in enemies.Take(4))
        {
            e.StartDying();
        }

        Assert.Equal(120, Arcade.m_CollectedCoins);
        // Read after the kills but before the finish. Expecting this balance plus 120 later shows
        // that the coins are paid at the finish and that the fifth enemy adds none.
        var balance = Data.CoinBalance.Get();

        rig.T.StepSeconds(7f);
        Assert.InRange(Clock.Shown, 6.5f, 7.5f);
        Assert.False(Arcade.m_ContinuePanel!.ActiveSelf);
        // With the 7 seconds above this makes 15, the whole round, so the offer must now be open
        // and the rope gun switched off.
        rig.T.StepSeconds(8f);
        Assert.True(Arcade.m_ContinuePanel!.ActiveSelf);
        Assert.False(rig.Ui.RopeGun!.IsEnabled);

        rig.Tap(ExtraPanel + "NoThanksButton");
        Assert.True(Arcade.IsFinished);
        Assert.True(enemies[4].IsDead, "an enemy left at the finish is killed, for nothing");
        Assert.Equal(balance + 120, Data.CoinBalance.Get());
        Assert.Equal(AdKind.Interstitial, rig.Ads.Showing?.Kind);
        // Just short of three seconds the old level must still be there; the wait after it allows
        // up to 120 steps for the change.
        rig.T.StepSeconds(2.8f);
        Assert.Equal("Level9", rig.ActiveScene);
        rig.T.StepUntil(() => rig.ActiveScene == "Level10", 120);
    }

    [Fact]
    public void ExtraTimeFillsTheClockToTenOfFifteenInASecondAndRunsDownWithNoSecondOfferNorInterstitial()
    {
        rig.Play();
        rig.T.StepSeconds(15.1f);
        rig.Tap(ExtraPanel + "ExtraTimeVideoButton");
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);
        // The rewarded ad was cut to one second in the constructor, so 200 steps leave room for it
        // to end and grant the time.
        rig.T.StepUntil(() => Arcade.m_HasExtraTimeEnabled, 200);
        Assert.False(Arcade.m_ContinuePanel!.ActiveSelf);
        Assert.True(rig.Ui.RopeGun!.IsEnabled);

        // Full at 10 after the second of filling, and running down again since.
        rig.T.StepSeconds(1.05f);
        Assert.InRange(Clock.Shown, 9.85f, 10f);
        // The filler is measured against the full 15 second round, not the 10 extra seconds, so a
        // clock at 10 fills about two thirds.
        Assert.Equal(Clock.Shown / 15f, Clock.m_TimeFiller!.FillAmount, 3);
        // About 9.95 seconds were left, so 9.5 more leave roughly 0.45 and the round still runs.
        // The next 0.6 take it past zero.
        rig.T.StepSeconds(9.5f);
        Assert.False(Arcade.IsFinished);
        rig.T.StepSeconds(0.6f);
        Assert.True(Arcade.IsFinished);
        Assert.False(Arcade.m_ContinuePanel!.ActiveSelf);
        Assert.Null(rig.Ads.Showing);
        rig.T.StepUntil(() => rig.ActiveScene == "Level10", 300);
    }
}
