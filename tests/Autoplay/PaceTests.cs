/*
 * Checks PaceModel first by itself, then through whole runs of level one. The model tests draw
 * many values and compare them with exact figures for the bot pace, and with ranges and averages
 * for the human pace. PlayLevelOne gives the last test complete results to compare between paces
 * and seeds. Drawing moves a seeded model on, so comparisons of sequences start from new models.
 */
using System.Numerics;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Hosts;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Autoplay;

/// <summary>The bot's two paces: its own, and the seeded model of a casual player.</summary>
public class PaceTests
{
    /// <summary>
    /// Takes 200 values, four kinds in each of 50 rounds. The calls keep a fixed order, because two
    /// models with one seed can only be compared when they are asked the same things in turn.
    /// </summary>
    private static List<float> Draws(PaceModel pace) => Enumerable.Range(0, 50)
        .SelectMany(_ => new[] { pace.BeforeShot(0.5f), pace.AimError(Vector2.Zero, 720, 1280).X, pace.SwipeError(), pace.BeforeAnswer(1f) })
        .ToList();

    [Fact]
    public void TheHumanPaceIsSeededAndTheBotPaceKeepsTheBotsOwnFigures()
    {
        Assert.Equal(Draws(new PaceModel(Pace.Human, 7)), Draws(new PaceModel(Pace.Human, 7)));
        Assert.NotEqual(Draws(new PaceModel(Pace.Human, 7)), Draws(new PaceModel(Pace.Human, 8)));

        var bot = new PaceModel(Pace.Bot, 7);
        // The bot pace hands its input back: a pause of 0.5 stays 0.5 and an aim offset of (3, -2)
        // stays as it is. Nothing is added for swipes or reading.
        Assert.Equal(
            (0.5f, new Vector2(3f, -2f), 0f, 1f, 1.5f, 1f, 3, false, 0f),
            (bot.BeforeShot(0.5f), bot.AimError(new Vector2(3f, -2f), 720, 1280), bot.SwipeError(), bot.BeforeAnswer(1f), bot.SwipeHalfLength(1.5f), bot.SwipeSpeedShare, bot.MaxAttempts, bot.LastWide, bot.ReadingTime()));
    }

    [Fact]
    public void ACasualPlayerReactsInFourToNineTenthsOfASecondAimsWithinAFewPercentAndSendsAboutOneShotInFiveWide()
    {
        const int n = 4000;
        var pace = new PaceModel(Pace.Human, 3);
        var pauses = Enumerable.Range(0, n).Select(_ => pace.BeforeShot(0.1f)).ToList();
        Assert.All(pauses, p => Assert.InRange(p, PaceModel.ReactionMin + PaceModel.ReAimMin, PaceModel.ReactionMax + PaceModel.ReAimMax));
        Assert.InRange(pauses.Average(), 0.82, 0.93);

        // On a 720 x 1280 screen: a wide shot lands 58 to 108 pixels off, an ordinary one about 18 pixels off along each axis.
        var wide = 0;
        var ordinary = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var error = pace.AimError(Vector2.Zero, 720, 1280);
            if (pace.LastWide)
            {
                wide++;
                // The bounds are 8 and 15 percent of the 720 pixel width, 57.6 to 108, with 0.01
                // of slack for rounding.
                Assert.InRange(error.Length(), 0.08f * 720 - 0.01f, 0.15f * 720 + 0.01f);
            }
            else
            {
                ordinary.Add(error);
            }
        }

        // Of 4,000 shots, 680 to 920 may go wide. The fixed seed makes the count the same on each
        // run.
        Assert.InRange(wide, n * 0.17, n * 0.23);
        // The root mean square along X measures the spread, about 2.5 percent of the width. The
        // mean of Y below must stay near zero, so the aim has no steady pull up or down.
        Assert.InRange(Math.Sqrt(ordinary.Average(e => e.X * e.X)), 16.5, 19.5);
        Assert.InRange(ordinary.Average(e => e.Y), -1.5, 1.5);

        var swipe = new PaceModel(Pace.Human, 3);
        Assert.Equal((0.7f * 1.5f, 0.55f, 10), (swipe.SwipeHalfLength(1.5f), swipe.SwipeSpeedShare, swipe.MaxAttempts));
    }

    private static AutoplayReport.LevelResult PlayLevelOne(Pace pace, int seed)
    {
        // The engine gets the seed as well as the bot; the check for identical runs below relies
        // on both.
        using var t = new TestEngine(RepoPaths.Content, seed: seed);
        var bot = new AutoplayBot(t.Engine, 1, 1, seed, pace: pace);
        HeadlessHost.Run(t.Engine, 60 * 60 * 20, stop: () => bot.Done, afterFrame: bot.AfterFrame);
        Assert.True(bot.Done);
        return Assert.Single(bot.Report.Levels);
    }

    [Fact]
    public void AtAHumanPaceLevelOneTakesLongerWithShotsGoneWideAndTheSameSeedPlaysTheSameRun()
    {
        var bot = PlayLevelOne(Pace.Bot, 3);
        var human = PlayLevelOne(Pace.Human, 3);
        Assert.True(bot.Won && human.Won, $"bot won {bot.Won}, human won {human.Won} after {human.Attempts} attempts");
        // Null means that misses are not reported at the bot's pace, which differs from a count of
        // zero.
        Assert.Null(bot.Misses);
        Assert.True(human.Misses > 0);
        // The walk sets much of a level's length; the hand shows in the shots a second.
        Assert.True(human.Seconds > bot.Seconds, $"human {human.Seconds:0.0} s, bot {bot.Seconds:0.0} s");
        Assert.True(human.Shots / human.Seconds < 0.8 * bot.Shots / bot.Seconds, $"human {human.Shots} shots in {human.Seconds:0.0} s, bot {bot.Shots} in {bot.Seconds:0.0} s");

        static string Json(AutoplayReport.LevelResult level) => System.Text.Json.JsonSerializer.Serialize(level);
        // Comparing the serialized results covers all the reported figures at once, so any drift
        // between two runs of one seed shows.
        Assert.Equal(Json(human), Json(PlayLevelOne(Pace.Human, 3)));
        Assert.NotEqual(Json(human), Json(PlayLevelOne(Pace.Human, 4)));
    }
}
