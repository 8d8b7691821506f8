/*
 * Plays levels through a LevelRig and checks what the game, the interface, the stored preferences
 * and the analytics reports say at each stage. A level opens paused, and Play starts the walk;
 * after that a test causes a loss, a win, a pause or a level change and steps time until its
 * effects have arrived. Preferences carry coins, power, sound and vibration into the next level,
 * so several tests load Level2 to read them back. Waits such as 0.3 s after a loss leave time for
 * the panels and must come before their buttons are tapped.
 */
using System.Numerics;
using EzScene;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Storage;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>One level on the real rig, from the paused opening to the win or the loss.</summary>
public class LevelFlowTests
{
    private const string InPlay = "UiManager/InPlayPanel";
    private const string LosePanel = "UiManager/LosePanel";

    [Fact]
    public void AFreshInstallOpensLevelOnePausedWithDefaultSettingsAndReportsTheStart()
    {
        using var rig = new LevelRig();
        Assert.Equal("Level1", rig.ActiveScene);
        Assert.Equal(1, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
        Assert.Contains("Level 1 loaded", rig.T.Log.Infos);

        // With nothing stored the balance starts below the minimum, so the start screen raises it
        // to 100.
        Assert.Equal(100, Preferences.GetInt(UiManager.CoinsKey));
        Assert.Equal("100", LevelRig.Get("UiManager/Coins/Amount").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1, Preferences.GetInt(UiManager.SoundKey));
        Assert.Equal(1f, GlobalAudio.Volume);
        Assert.Equal("images/sound-on.png", rig.Ui.soundUI!.SpriteFile);
        Assert.True(VibrationManager.instance!.VibrateEnable);
        Assert.Equal("Level 1", LevelRig.Get("UiManager/StartPanel/Items/LevelName").GetComponent<TextLabel>()!.Text);
        Assert.Equal(new[] { "level=1" }, rig.Reported("level_start"));

        // Paused and waiting for play: the banner is up and pausing before play does nothing.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Game.pause);
        Assert.False(rig.Game.IsGameRunning);
        Assert.True(rig.Ads.BannerVisible);
        var vcam = Tetherfall.Platform.Rendering.VirtualCamera.Active!;
        Assert.Same(rig.Player.Transform, vcam.Follow);
        Assert.Same(rig.Player.Transform, vcam.LookAt);
        // The call is refused before Play: the pause button stays hidden and the player stays
        // disabled.
        rig.Game.PauseGame(true, true);
        Assert.False(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
        Assert.False(rig.Player.Enabled);
    }

    /// <summary>
    /// 100 is the boundary and stays as it is, 101 shows that larger balances are not capped, and 5
    /// is raised.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(101, 101)]
    [InlineData(5, 100)]
    public void TheStartScreenRaisesSmallBalancesToOneHundred(int stored, int shown)
    {
        // A new GUID in the name keeps each case on its own preferences, even when tests run at
        // the same time.
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        // The entry has to use the same key as UiManager.CoinsKey. With another one the 101 case
        // would read 100 and fail.
        File.WriteAllText(prefs, $$"""{ "format": 1, "entries": { "vqBrundleCoins": { "int": {{stored}} } } }""");
        try
        {
            using var rig = new LevelRig(prefs);
            Assert.Equal(shown, Preferences.GetInt(UiManager.CoinsKey));
            Assert.Equal(shown.ToString(), rig.Ui.CoinUITxt!.Text);
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before the file is
            // deleted here.
            File.Delete(prefs);
        }
    }

    [Fact]
    public void KillsFillTheBarAndThreePoweredShotsSpendIt()
    {
        using var rig = new LevelRig();
        rig.Play();
        var bar = rig.Game.PowerBar!;
        // Each kill adds 7, so the bar reads 7 and then 14. Neither reaches 20, and the power
        // stays off.
        foreach (var (enemy, expected) in new[] { (1, 7), (2, 14) })
        {
            rig.Enemy(enemy).StartDying();
            rig.T.StepSeconds(0.2f);
            Assert.Equal(expected, rig.Game.powerLeft);
            Assert.Equal(expected, bar.Value);
            Assert.False(rig.Game.isPowerEnabled);
        }

        // The third kill takes the bar past 20: it is held at 20 and the power doubles the rope force.
        rig.Enemy(3).StartDying();
        // The second call on the same enemy must not count again, which is why EnemyDown is 3
        // below and not 4.
        rig.Enemy(3).StartDying();
        rig.T.StepSeconds(0.2f);
        Assert.Equal(3, rig.Game.EnemyDown);
        Assert.False(rig.Player.Finish);
        Assert.Equal(20, rig.Game.powerLeft);
        Assert.True(rig.Game.isPowerEnabled);
        Assert.Equal(60f, rig.Game.RopeForcePower);

        var shown = new List<int>();
        for (var shot = 0; shot < 3; shot++)
        {
            Assert.True(rig.Game.isPowerEnabled);
            rig.Game.PowerUse();
            rig.T.StepSeconds(0.2f);
            shown.Add((int)bar.Value);
        }

        // Each shot costs 6: 20 - 6 = 14, then 8, then 2. The 2 left over cannot pay for another
        // shot; the power goes off, the force returns to 30 and the 2 is stored.
        Assert.Equal(new[] { 14, 8, 2 }, shown);
        Assert.False(rig.Game.isPowerEnabled);
        Assert.Equal(30f, rig.Game.RopeForcePower);
        Assert.Equal(GameManager.GunPowerMode.Lightning, rig.Game.PowerMode);
        Assert.Equal(2, Preferences.GetInt(GameManager.PowerLeftKey));
    }

    [Fact]
    public void ALiveEnemyTouchingThePlayerLosesTheLevelOnceAndADeadOneDoesNot()
    {
        using var rig = new LevelRig();
        rig.Play();
        var dead = rig.Enemy(1);
        dead.StartDying();
        rig.T.Step();
        // Puts the body right on the player, so only its being dead can prevent the loss.
        dead.Transform.Position = rig.Player.Transform.Position;
        rig.T.Step(5);
        Assert.False(rig.Game.loseGame);
        Assert.DoesNotContain("LoseGame", rig.T.Log.Infos);

        // A live enemy knocked off its feet is a limp body: thrown against the player it does no harm.
        var limp = rig.Enemy(3);
        limp.KnockDown();
        rig.T.Step();
        limp.Transform.Position = rig.Player.Transform.Position;
        rig.T.Step(5);
        Assert.False(rig.Game.loseGame);

        var lost = 0;
        rig.Game.OnLoseGame += () => lost++;
        var live = rig.Enemy(2);
        live.Transform.Position = rig.Player.Transform.Position;
        rig.T.Step(5);
        // The touch has already lost the level. This second call is still logged, which gives the
        // two log lines below, but it raises no event and sends no second report.
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);

        Assert.True(rig.Game.loseGame);
        Assert.Equal(1, lost);
        Assert.Equal(2, rig.T.Log.Infos.Count(i => i == "LoseGame"));
        Assert.True(LevelRig.Get(LosePanel).ActiveSelf);
        Assert.False(rig.Ui.UiPanel[3]!.SceneObject.ActiveSelf);
        Assert.True(rig.Ui.FinishGame);
        Assert.False(rig.Player.Enabled);
        Assert.Equal(new[] { "level=1" }, rig.Reported("level_lose"));
        Assert.Empty(rig.Reported("level_finish"));

        // A lost level cannot be paused or continued any more.
        rig.Game.PauseGame(false, false);
        // Asking to continue does not undo the loss, and the pause button stays hidden.
        Assert.True(rig.Game.loseGame);
        Assert.False(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RetryFadesOutReloadsTheLevelAndShowsAnInterstitial()
    {
        using var rig = new LevelRig();
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);
        var oldUi = rig.Ui;
        var fadedOutFirst = false;
        // Records whether the old interface was still the current one when the fade out ended. If
        // the reload began before that, this would be false.
        FadeManager.instance!.OnFadeOut += () => fadedOutFirst = ReferenceEquals(UiManager.instance, oldUi);

        rig.Tap(LosePanel + "/Card/RetryButton");
        Assert.Equal(AdKind.Interstitial, rig.Ads.Showing?.Kind);
        // Between the two levels the instance may be null or destroyed, so the wait asks for one
        // that is alive and is not the old one.
        rig.T.StepUntil(() => UiManager.instance.Alive() && !ReferenceEquals(UiManager.instance, oldUi), 120);
        rig.T.Step(2);
        Assert.True(fadedOutFirst);
        Assert.Equal("Level1", rig.ActiveScene);
        Assert.Equal(new[] { "level=1", "level=1" }, rig.Reported("level_start"));
    }

    [Fact]
    public void SkippingTheLevelNeedsAVideoThatRunsToTheEnd()
    {
        using var rig = new LevelRig(setUpAds: ads => ads.Simulation.AutoClose = false);
        rig.T.StepSeconds(1f);
        rig.Play();
        rig.Game.LoseGame();
        rig.T.StepSeconds(0.3f);

        rig.Tap(LosePanel + "/Card/SkipButton");
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);
        rig.T.StepSeconds(2f);
        // Closing after two seconds, before the reward is earned, must not skip the level. The 1.5
        // s that follow give a late skip time to show itself.
        rig.Ads.Close();
        rig.T.StepSeconds(1.5f);
        Assert.Equal("Level1", rig.ActiveScene);

        rig.Tap(LosePanel + "/Card/SkipButton");
        Assert.Equal(AdKind.Rewarded, rig.Ads.Showing?.Kind);
        // This time the video runs its full RewardedSeconds and a little more before it is closed,
        // so the reward is granted and Level2 loads.
        rig.T.StepSeconds(rig.Ads.Simulation.RewardedSeconds + 0.1f);
        rig.Ads.Close();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 120);
        Assert.Equal(2, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
    }

    [Fact]
    public void AtTheEndWithAnEnemyLeftThePlayerTurnsToItAndLosesAfterTenSeconds()
    {
        using var rig = new LevelRig();
        rig.Play();
        var left = rig.Enemy(1);
        foreach (var enemy in Tetherfall.Platform.Core.SceneObject.FindAll<Enemy>())
        {
            // Every enemy but one is downed, so the player reaches the end of the path without
            // having won.
            if (enemy != left)
            {
                enemy.StartDying();
            }
        }

        rig.T.StepUntil(() => rig.Player.m_WaypointIndex >= rig.Player.waypointCount, 60 * 60);
        rig.T.StepSeconds(1f);
        var toEnemy = left.Transform.GetChild(1).Position - rig.Player.Transform.Position;
        // Height is dropped so that only the direction on the ground counts. A dot product above
        // 0.95 means the player faces within about 18 degrees of the enemy.
        toEnemy.Y = 0;
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toEnemy), rig.Player.Transform.Forward) > 0.95f);
        Assert.False(rig.Game.loseGame);

        // With the second already waited this makes about 9.5 s at the end of the path, just under
        // the ten allowed. One second more goes past the limit.
        rig.T.StepSeconds(8.5f);
        Assert.False(rig.Game.loseGame);
        rig.T.StepSeconds(1f);
        Assert.True(rig.Game.loseGame);
        Assert.Contains("Enemies were left behind at the end of the path", rig.T.Log.Infos);
    }

    [Fact]
    public void DowningEveryEnemyAndReachingTheEndWinsAndNextOpensTheFollowingLevel()
    {
        using var rig = new LevelRig();
        rig.Play();
        foreach (var enemy in Tetherfall.Platform.Core.SceneObject.FindAll<Enemy>())
        {
            enemy.StartDying();
        }

        rig.T.StepUntil(() => rig.Ui.FinishGame, 600);
        // Downing the enemies is not enough by itself: the win is reported with the player past
        // the last waypoint as well.
        Assert.True(rig.Player.Finish);
        Assert.Equal(rig.Player.waypointCount, rig.Player.m_WaypointIndex);
        Assert.False(rig.Game.loseGame);
        Assert.Equal(new[] { "level=1" }, rig.Reported("level_finish"));
        rig.T.StepSeconds(0.3f);
        Assert.True(LevelRig.Get("UiManager/LevelEndPanel").ActiveSelf);

        // The level end panel moves on through its plain coin claim once the bar has filled.
        rig.T.StepUntil(() => rig.Ui.levelEndPanel!.m_CoinButtonsPanel!.SceneObject.ActiveSelf, 180);
        rig.Tap("UiManager/LevelEndPanel/Card/CoinButtonsPanel/NormalCoinButton");
        rig.Ads.Close();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 400);
        rig.T.Step(3);
        Assert.Equal("Level 2", rig.Ui.levelNames[0].Text);
    }

    [Fact]
    public void PlayHandsOverToTheWalkAndThePauseButtonStopsAndResumesTime()
    {
        using var rig = new LevelRig();
        var start = rig.Player.Transform.Position;
        var footsteps = rig.Player.GetComponent<AudioSource>()!;
        // Releasing the walk before Play must not start the footsteps; they begin with Play.
        rig.Player.PauseWalk(false);
        Assert.False(footsteps.IsPlaying);
        rig.Play();
        Assert.True(footsteps.IsPlaying);

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Game.IsGameRunning);
        Assert.False(rig.Game.pause);
        Assert.False(rig.Ui.Items!.ActiveSelf);
        Assert.True(LevelRig.Get(InPlay).ActiveSelf);
        Assert.Equal(Vector3.One, LevelRig.Get(InPlay).Transform.LocalScale);
        Assert.True(rig.Player.Enabled);
        Assert.True(rig.Player.move);
        Assert.True(rig.Player.Transform.Position.Z > start.Z);

        rig.Tap(InPlay + "/PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Game.pause);
        Assert.True(LevelRig.Get(InPlay + "/Paused").ActiveSelf);
        // The footsteps are paused rather than stopped, so the source can go on from the same
        // place when the level continues.
        Assert.True(footsteps.IsPaused);
        var held = rig.Player.Transform.Position;
        rig.T.StepSeconds(0.5f);
        // The positions are compared exactly, since with TimeScale 0 the player must not move at
        // all during half a second of steps.
        Assert.Equal(held, rig.Player.Transform.Position);

        rig.Tap(InPlay + "/Paused/ContinueButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Ui.PauseButton!.SceneObject.ActiveSelf);
        rig.T.Step(3);
        Assert.NotEqual(held, rig.Player.Transform.Position);
    }

    [Fact]
    public void TheBarIsCarriedToTheNextLevelAndAFullOneSwitchesPowerOnThere()
    {
        using var rig = new LevelRig();
        rig.Play();
        // Switches the power on directly and fills the bar to 20. Explosion leaves the rope force
        // at 30, unlike the power earned by kills, which doubles it.
        rig.Game.ActivatePower(GameManager.GunPowerMode.Explosion);
        Assert.Equal(GameManager.GunPowerMode.Explosion, rig.Game.PowerMode);
        Assert.Equal(30f, rig.Game.RopeForcePower);

        // While a power is on, kills are counted but add nothing to the bar.
        rig.Enemy(1).StartDying();
        rig.T.Step(2);
        Assert.Equal(1, rig.Game.EnemyDown);
        Assert.Equal(20, rig.Game.powerLeft);

        rig.Ui.LoadNextLevel();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 120);
        rig.T.Step(3);
        Assert.Equal(20, Preferences.GetInt(GameManager.PowerLeftKey));
        // The full bar is already stored, but the power waits for Play in the new level and comes
        // on only then.
        Assert.False(rig.Game.isPowerEnabled);
        rig.Play();
        Assert.Equal(20, rig.Game.powerLeft);
        Assert.True(rig.Game.isPowerEnabled);
        Assert.Equal(20f, rig.Game.PowerBar!.Value);
        Assert.Equal(new[] { "level=1", "level=2" }, rig.Reported("level_start"));
    }

    [Fact]
    public void SoundAndVibrationSwitchesAreStoredAndReadBackByTheNextLevel()
    {
        using var rig = new LevelRig();
        rig.Tap("UiManager/StartPanel/Items/Settings/Gear");
        // Gives the drawer half a second to open, since the switches inside it are tapped next.
        rig.T.StepSeconds(0.5f);
        Assert.True(rig.Ui.SettingOn);
        Assert.Equal("images/close.png", rig.Ui.settingUI!.SpriteFile);

        rig.Tap("UiManager/StartPanel/Items/Settings/Drawer/Sound");
        rig.Tap("UiManager/StartPanel/Items/Settings/Drawer/Vibrate");
        // The two switches are stored the opposite way round: sound off is 0, while vibration off
        // is 1. A missing vibration entry reads as 0 and so means on.
        Assert.Equal(0, Preferences.GetInt(UiManager.SoundKey));
        Assert.Equal(0f, GlobalAudio.Volume);
        Assert.Equal(1, Preferences.GetInt(UiManager.VibrateKey));
        Assert.False(VibrationManager.instance!.VibrateEnable);

        // Play with the drawer open closes it.
        rig.Play();
        Assert.False(rig.Ui.SettingOn);

        rig.Ui.LoadNextLevel();
        rig.T.StepUntil(() => rig.ActiveScene == "Level2", 120);
        // A few steps let the new level's interface start and read the preferences before its
        // icons are checked.
        rig.T.Step(3);
        Assert.Equal("images/sound-off.png", rig.Ui.soundUI!.SpriteFile);
        Assert.Equal("images/vibrate-off.png", rig.Ui.vibrateUI!.SpriteFile);
        Assert.Equal(0f, GlobalAudio.Volume);
        Assert.False(VibrationManager.instance!.VibrateEnable);

        rig.Ui.OnVibrateClick();
        Assert.True(VibrationManager.instance.VibrateEnable);
        Assert.Equal(0, Preferences.GetInt(UiManager.VibrateKey));
        // One vibration in the whole test: switching it back on gives a buzz, while switching it
        // off earlier gave none.
        Assert.Single(Tetherfall.Platform.Services.Haptics.HapticsService.For(rig.T.Engine).Played);
    }
}
