/*
 * Checks the start screen's row of level marks and the restart button, each on a level opened
 * through RewardRig. The row is read straight after opening, and the restart is followed from the
 * tap until a new UiManager takes over.
 */
using Tetherfall.Platform.Core;
using Xunit;

namespace Tetherfall.Tests.Rewards;

/// <summary>The start screen's row of chapter levels, and the in-play restart button.</summary>
public class ProgressRowAndRestartTests
{
    /// <summary>
    /// The second value is the zero-based mark of the level: level 4 has marks 0 to 2 passed, 3
    /// current and 4 still ahead.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    public void TheRowMarksPassedLevelsAndPulsesTheCurrentOne(int level, int current)
    {
        using var r = new RewardRig(level);
        var row = SceneObject.Find("UiManager/StartPanel/Items/LevelProgress")!.GetComponent<LevelProgressDisplayer>()!;
        Assert.Equal($"Level {level}", row.levelNumberText!.Text);
        Assert.Equal(5, row.LevelsRange);
        for (var i = 0; i < row.LevelsRange; i++)
        {
            var expected = i < current ? row.passedLevelColor : i == current ? row.currentLevelColor : row.unpassedLevelColor;
            Assert.Equal(expected, row.levelIndicators[i].Color);
        }

        Assert.Equal(row.chapterIcons[0], row.currentChapterImage!.SpriteFile);
        Assert.Equal(row.chapterIcons[1], row.nextChapterImage!.SpriteFile);

        // Only the current level's mark grows and shrinks, and only upwards.
        r.T.StepSeconds(0.2f);
        var pulsing = row.levelIndicators[current].Transform.LocalScale;
        Assert.True(pulsing.Y > 1.01f);
        Assert.Equal(1f, pulsing.X);
        // The remainder keeps the neighbour's index within the five marks.
        Assert.Equal(1f, row.levelIndicators[(current + 1) % 5].Transform.LocalScale.Y);
    }

    [Fact]
    public void RestartWaitsForThePressAnimationAndPlaysTheLevelAgain()
    {
        using var r = new RewardRig(2);
        r.T.StepSeconds(1f);
        r.Rig.Play();
        // A restart loads the same level, so the scene name cannot show it; a different UiManager
        // instance can.
        var oldUi = r.Rig.Ui;
        var restart = SceneObject.Find("UiManager/InPlayPanel/RestartButton")!.GetComponent<RestartButton>()!;
        r.Tap(restart);
        r.T.Step();
        Assert.True(restart.m_Button!.Animation!.IsPlaying);
        Assert.Same(oldUi, UiManager.instance);
        // Alive comes first because the old instance may already be destroyed before its successor
        // is set.
        r.T.StepUntil(() => UiManager.instance.Alive() && !ReferenceEquals(UiManager.instance, oldUi), 60);
        Assert.Equal("Level2", r.Rig.ActiveScene);
    }
}
