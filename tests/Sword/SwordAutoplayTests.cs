/*
 * Lets the autoplay bot play levels 11 to 15 without a display for two seeds, then checks its
 * report level by level.
 */
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Hosts;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The autoplay bot playing the sword chapter (levels 11 to 15) through the input layer.</summary>
public sealed class SwordAutoplayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void TheBotWinsEveryLevelOfTheSwordChapterWithItsSwipes(int seed)
    {
        using var t = new TestEngine(RepoPaths.Content, seed: seed);
        // The saved progress is set to level 11 before the bot is created, matching its first
        // level.
        t.Engine.Preferences.SetInt(EzScene.EzSceneLoader.LastPlayedLevelKey, 11);
        var bot = new AutoplayBot(t.Engine, 11, 15, seed);
        // Runs for at most 21,600 frames and ends early once the bot is done, so a bot that gets
        // stuck fails the check on Done below instead of running forever.
        HeadlessHost.Run(t.Engine, 60 * 60 * 6, stop: () => bot.Done, afterFrame: bot.AfterFrame);

        Assert.True(bot.Done);
        Assert.Equal(new[] { 11, 12, 13, 14, 15 }, bot.Report.Levels.Select(l => l.Level));
        Assert.All(bot.Report.Levels, l =>
        {
            Assert.True(l.Won, $"sword level {l.Level} was lost after {l.Attempts} attempts");
            Assert.Equal(l.EnemiesTotal, l.EnemiesKilled);
            Assert.True(l.Shots > 0);
            Assert.Empty(l.Errors);
        });
    }
}
