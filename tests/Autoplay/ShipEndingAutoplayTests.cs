/*
 * Plays levels 6 and 8 with two seeds each and watches the ship ending while the bot plays. The
 * ending is sampled after each frame, just before the bot's own step, and the report is checked
 * once the run is over. A win alone is not enough: the ship must have taken off with exactly one
 * aboard.
 */
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Hosts;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Autoplay;

/// <summary>The bot plays the levels that end at the rescue ship to their take-off.</summary>
public class ShipEndingAutoplayTests
{
    [Theory]
    [InlineData(6, 3)]
    [InlineData(6, 7)]
    [InlineData(8, 3)]
    [InlineData(8, 7)]
    public void TheBotWinsALevelThatEndsAtTheShipWithItsHostageAboard(int levelNumber, int seed)
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Preferences.SetInt(EzScene.EzSceneLoader.LastPlayedLevelKey, levelNumber);
        var bot = new AutoplayBot(t.Engine, levelNumber, levelNumber, seed: seed);
        var boarded = 0;
        var tookOff = false;
        HeadlessHost.Run(t.Engine, 60 * 60 * 3, stop: () => bot.Done, afterFrame: () =>
        {
            if (SpaceShipEndingManager.Current is { } ending)
            {
                // The ending can be read only while Current is set, so the highest count and any
                // take-off are kept in locals for the checks after the run.
                boarded = Math.Max(boarded, ending.Boarded);
                tookOff |= ending.HasTakenOff;
            }

            bot.AfterFrame();
        });

        var level = Assert.Single(bot.Report.Levels);
        Assert.True(level.Won, $"level {levelNumber} was lost after {level.Attempts} attempts");
        Assert.Equal(level.EnemiesTotal, level.EnemiesKilled);
        Assert.Equal(0, level.HostagesKilled);
        Assert.True(tookOff);
        Assert.Equal(1, boarded);
        Assert.Empty(level.Errors);
    }
}
