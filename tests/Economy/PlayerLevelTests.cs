/*
 * Covers the three upgrade levels (reload time, power and damage) and the factors computed from
 * them. Levels writes three IntResource records and a PlayerLevel record that refers to them, then
 * returns an engine which the test must dispose. Load reads the PlayerLevel record, and that step
 * pulls stored levels from the preferences and repairs them, so values a test wants read back are
 * stored before it. Calling Levels again reuses the folder and preference file, which acts as a
 * restart. The last test uses the repository's own content instead.
 */
using Data;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Economy;

public sealed class PlayerLevelTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The factor is 1 + (level - 1) / (maxLevel - 1) * (end - 1): level 3 of 5 with end 2 gives 1
    /// + 2/4 * 1 = 1.5. Levels below 1 count as 1 and those above the top count as the top, so 80
    /// of 50 gives the end factor. A maximum of 1 would divide by zero, so it gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 0.3f, 1f)]
    [InlineData(50, 50, 0.3f, 0.3f)]
    [InlineData(25, 50, 3f, 1f + 24f / 49f * 2f)]
    [InlineData(0, 50, 0.3f, 1f)]
    [InlineData(-4, 50, 3f, 1f)]
    [InlineData(80, 50, 3f, 3f)]
    [InlineData(1, 1, 3f, 1f)]
    [InlineData(9, 1, 3f, 1f)]
    [InlineData(3, 5, 2f, 1.5f)]
    public void TheFactorRunsLinearlyFromOneAtLevelOneToTheEndFactorAtTheTop(int level, int maxLevel, float end, float expected)
        => Assert.Equal(expected, PlayerLevel.GetCoefficient(level, maxLevel, end), 5);

    private PlayerLevel Load(TestEngine run) => run.Engine.Content.LoadRecord<PlayerLevel>("records/PlayerLevel.record.json");

    /// <summary>Three level resources with the given start levels and auto-load off, so only the record's own load reads the store.</summary>
    private TestEngine Levels(int reload, int power, int damage, string limits = "")
    {
        foreach (var (name, level) in new[] { ("reload", reload), ("power", power), ("damage", damage) })
        {
            content.Write($"records/{name}.record.json", $$"""
                { "type": "IntResource", "m_Key": { "m_ID": "{{name}}_level" }, "m_Value": { "m_InitialValue": {{level}} },
                  "m_InitializeOptions": { "m_AutoLoad": false, "m_AutoSave": false } }
                """);
        }

        // The limits text is pasted before the next property, so a non-empty value must end with a
        // comma.
        content.Write("records/PlayerLevel.record.json", $$"""
            { "type": "PlayerLevel", {{limits}}
              "m_ReloadTimeLevel": { "asset": "records/reload.record.json" },
              "m_PowerLevel": { "asset": "records/power.record.json" },
              "m_DamageLevel": { "asset": "records/damage.record.json" } }
            """);
        return new TestEngine(content.Root, content.PrefsPath);
    }

    [Fact]
    public void StoredLevelsOutsideOneToTheMaximumAreRepairedToTheNearerEndWithOneWarningEach()
    {
        using (var first = Levels(1, 1, 1))
        {
            // Written without loading the PlayerLevel record in this run, so the bad values stay
            // in the file for the second run to find.
            Preferences.SetInt("reload_level", 0);
            Preferences.SetInt("power_level", 500);
            Preferences.SetInt("damage_level", 12);
        }

        using var run = Levels(1, 1, 1);
        var levels = Load(run);
        Assert.Equal(1, levels.GetLevel(PlayerLevel.PowerType.ReloadTime));
        Assert.Equal(50, levels.GetLevel(PlayerLevel.PowerType.Power));
        Assert.Equal(12, levels.GetLevel(PlayerLevel.PowerType.Damage));
        // The repaired level is written back as well: 500 becomes 50 in the store. The 12 is
        // within range, so it brings no warning, which leaves two.
        Assert.Equal(50, Preferences.GetInt("power_level"));
        Assert.Equal(2, run.Log.Warnings.Count());
        Assert.Contains(run.Log.Warnings, w => w.Contains("\"reload_level\" was 0"));
        Assert.Contains(run.Log.Warnings, w => w.Contains("\"power_level\" was 500"));
    }

    [Fact]
    public void EachPowerTypeReadsItsOwnLevelAndAnyOtherValueReadsTheDamageLevel()
    {
        // Only the power maximum is lowered, to 7. Power at 7 is therefore at its top, while
        // reload time and damage are still measured against 50.
        using var run = Levels(4, 7, 9, """ "m_PowerMaxLevel": 7, """);
        var levels = Load(run);

        Assert.Equal(4, levels.GetLevel(PlayerLevel.PowerType.ReloadTime));
        Assert.Equal(7, levels.GetLevel(PlayerLevel.PowerType.Power));
        Assert.Equal(9, levels.GetLevel(PlayerLevel.PowerType.Damage));
        // Values that are not named in the enum raise no error but fall through to damage, here 9,
        // for GetLevel and IsMaxLevel alike.
        Assert.Equal(9, levels.GetLevel((PlayerLevel.PowerType)7));
        Assert.Equal(9, levels.GetLevel((PlayerLevel.PowerType)(-1)));

        Assert.False(levels.IsMaxLevel(PlayerLevel.PowerType.ReloadTime));
        Assert.True(levels.IsMaxLevel(PlayerLevel.PowerType.Power));
        Assert.True(levels.IsPowerLevelMax);
        Assert.False(levels.IsMaxLevel((PlayerLevel.PowerType)7));

        // Reload time shrinks towards 0.3, so level 4 gives about 0.957. Power at its lowered top
        // gives the full 3, and damage at level 9 of 50 gives about 1.327.
        Assert.Equal(1f + 3f / 49f * -0.7f, levels.GetReloadTimeCoef(), 5);
        Assert.Equal(3f, levels.GetPowerCoef(), 5);
        Assert.Equal(1f + 8f / 49f * 2f, levels.GetDamageCoef(), 5);
    }

    [Fact]
    public void RaisingALevelGoesThroughTheResourceStopsAtTheTopAndLeavesSavingToTheCaller()
    {
        // The start levels cover three situations: reload time has room, power is at the top, and
        // damage is one step below it.
        using var run = Levels(1, 50, 49);
        var levels = Load(run);
        var seen = new List<string>();
        levels.ReloadTimeLevel!.OnChangeValue.AddListener(v => seen.Add("reload " + v));
        levels.PowerLevel!.OnChangeValue.AddListener(v => seen.Add("power " + v));
        levels.DamageLevel!.OnChangeValue.AddListener(v => seen.Add("damage " + v));

        levels.IncreaseLevel(PlayerLevel.PowerType.ReloadTime);
        levels.IncreaseLevel(PlayerLevel.PowerType.Power);
        levels.IncreaseLevel(PlayerLevel.PowerType.Damage);
        // Damage reached 50 on the line above, so this call and the one with the undefined type,
        // which also means damage, change nothing and raise no event.
        levels.IncreaseLevel(PlayerLevel.PowerType.Damage);
        levels.IncreaseLevel((PlayerLevel.PowerType)7);

        Assert.Equal(new[] { "reload 2", "damage 50" }, seen);
        Assert.Equal(50, levels.GetLevel(PlayerLevel.PowerType.Power));
        Assert.True(levels.IsDamageLevelMax);
        // Auto-save is off in these resources, so the raised level stays in memory until Save,
        // which then stores all three levels, including the unchanged power level.
        Assert.False(Preferences.HasKey("reload_level"));

        levels.Save();
        Assert.Equal(2, Preferences.GetInt("reload_level"));
        Assert.Equal(50, Preferences.GetInt("power_level"));
        Assert.Equal(50, Preferences.GetInt("damage_level"));
    }

    [Fact]
    public void TheRecordReadsTheStoredLevelsWhenItIsEnabledEvenWithTheResourcesOwnLoadOff()
    {
        using (var first = Levels(1, 1, 1))
        {
            // Must be stored before Load, since the record reads the preferences as it is loaded.
            // The resources have auto-load off, so 50 and 12 can only arrive that way.
            first.Engine.Preferences.SetInt("reload_level", 50);
            first.Engine.Preferences.SetInt("damage_level", 12);
            var levels = Load(first);

            Assert.Equal(50, levels.GetLevel(PlayerLevel.PowerType.ReloadTime));
            Assert.Equal(1, levels.GetLevel(PlayerLevel.PowerType.Power));
            Assert.Equal(12, levels.GetLevel(PlayerLevel.PowerType.Damage));
            Assert.Equal(0.3f, levels.GetReloadTimeCoef(), 5);
            // A level with nothing stored keeps its start value, and loading does not create a key
            // for it.
            Assert.False(first.Engine.Preferences.HasKey("power_level"));
        }
    }

    [Fact]
    public void TheGamesOwnLevelsStartAtOneAndSurviveARestart()
    {
        // Keeps the preference file in this test's temporary folder while the content comes from
        // the repository, so nothing is stored beside the real content.
        var prefs = Path.Combine(content.Root, "game-prefs.json");
        using (var first = new TestEngine(RepoPaths.Content, prefs))
        {
            var levels = first.Engine.Content.LoadRecord<PlayerLevel>("records/economy/PlayerLevel.record.json");
            Assert.All(Enum.GetValues<PlayerLevel.PowerType>(), p => Assert.Equal(1, levels.GetLevel(p)));
            Assert.Equal(1f, levels.GetReloadTimeCoef());
            levels.IncreaseLevel(PlayerLevel.PowerType.Power);
            levels.Save();
        }

        using var second = new TestEngine(RepoPaths.Content, prefs);
        var again = second.Engine.Content.LoadRecord<PlayerLevel>("records/economy/PlayerLevel.record.json");
        Assert.Equal(2, again.GetLevel(PlayerLevel.PowerType.Power));
        Assert.Equal(1, again.GetLevel(PlayerLevel.PowerType.ReloadTime));
        var keys = new[] { again.ReloadTimeLevel!, again.PowerLevel!, again.DamageLevel! }.Select(r => r.StorageId).ToArray();
        // Two levels sharing a storage key would overwrite each other, so the three keys have to
        // differ.
        Assert.Equal(3, keys.Distinct().Count());
        Assert.All(keys, k => Assert.True(second.Engine.Preferences.HasKey(k)));
    }
}
