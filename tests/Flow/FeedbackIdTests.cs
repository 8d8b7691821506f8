/*
 * Ties the numeric sound and haptic ids in the code to the content they index. The ids are plain
 * positions in a list, so inserting or reordering entries in the content would silently play the
 * wrong clip or pattern; these tests fail instead. Each case loads the real content in a fresh
 * engine and looks up one position.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Haptics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The named sound and haptic positions point at the clips and patterns the content holds there.</summary>
public class FeedbackIdTests
{
    [Theory]
    [InlineData(SoundId.Door, "door")]
    [InlineData(SoundId.EnemyHit, "hit")]
    [InlineData(SoundId.Click, "click")]
    [InlineData(SoundId.PowerOn, "power")]
    [InlineData(SoundId.LevelWon, "win")]
    [InlineData(SoundId.LevelLost, "lose")]
    [InlineData(SoundId.Coin, "coin")]
    public void EachNamedSoundIsItsClipInTheEffectList(int id, string clip)
    {
        using var t = new TestEngine(RepoPaths.Content);
        var sfx = t.Engine.Content.LoadRecord<SFX_Manager>("records/sounds/SFX.record.json");
        // Compares references, which relies on the content returning the same clip object for the
        // same path.
        Assert.Same(t.Engine.Content.LoadRecord<AudioClip>($"sounds/{clip}.record.json"), sfx.audios[id]);
    }

    [Theory]
    [InlineData(HapticId.HeadShot, HapticType.HeavyImpact)]
    [InlineData(HapticId.Blast, HapticType.MediumImpact)]
    [InlineData(HapticId.LevelFinished, HapticType.Success)]
    public void EachNamedHapticIsItsPatternInTheVibrationTable(int id, HapticType pattern)
    {
        using var t = new TestEngine(RepoPaths.Content);
        var template = t.Engine.Content.LoadTemplate("templates/VibrationManager.template.json");
        // The table is read from the template itself; no VibrationManager is instantiated.
        var table = template.GetComponentInChildren<VibrationManager>(true)!.haptic;
        Assert.Equal(pattern, table[id]);
    }
}
