/*
 * Checks how a stored level number becomes an open scene, using a small generated content tree
 * with a start scene and five one-object levels. The constructor writes that tree, Boot stores a
 * number if asked, loads scene 0 and steps a few frames, and the tests then read the active scene,
 * the stored number and the log. The engine, the preferences and the loader are reached through
 * static members, so a test makes its TestEngine first and closes it before starting another. The
 * last tests skip the start-up and query the catalogue and a switch table directly.
 */
using EzScene;
using LevelDataManaging;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test may rewrite scenes or
    /// records here without affecting the next one.
    /// </summary>
    private readonly TempContent content = new();

    public LevelLoaderTests()
    {
        var levels = Enumerable.Range(1, 5).Select(i => $"Level{i}").ToArray();
        // The start scene must come first, because Boot loads build index 0.
        content.Build(new[] { "scenes/Startup.scene.json" }.Concat(levels.Select(l => $"scenes/{l}.scene.json")).ToArray());
        content.Write("scenes/Startup.scene.json", """{ "objects": [ { "name": "Init", "components": [ { "type": "GameInitializer" } ] } ] }""");
        foreach (var l in levels)
        {
            // With the $$ prefix only {{l}} is interpolated, so the single braces stay plain JSON.
            content.Write($"scenes/{l}.scene.json", $$"""{ "objects": [ { "name": "in {{l}}" } ] }""");
        }

        // The order of levelNames gives the level numbers: Level1 at index 0 is level 1 and Level5
        // is the last.
        content.Write("records/Levels.record.json", $$"""{ "type": "EzSceneData", "levelNames": [{{string.Join(",", levels.Select(l => $"\"{l}\""))}}] }""");
        // The loader finds its catalogue through this path, so it must match the record written
        // above.
        content.Write("resources/Templates/EzSceneLoader.template.json", """{ "name": "EzSceneLoader", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "records/Levels.record.json" } } ] }""");
    }

    public void Dispose() => content.Dispose();

    private static string Active => Engine.Current.Scenes.ActiveScene.Name;

    /// <summary>
    /// Starts the game as a player would. The number is stored before scene 0 loads because the
    /// start-up reads it; null leaves the key unwritten, which stands for a fresh install. The
    /// caller owns the returned engine and must dispose it.
    /// </summary>
    private TestEngine Boot(int? storedLevel)
    {
        var t = new TestEngine(content.Root);
        if (storedLevel is { } s)
        {
            Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, s);
        }

        t.Engine.Scenes.LoadSceneImmediate(0);
        t.Step(4);
        return t;
    }

    /// <summary>
    /// With nothing stored, Level1 opens and 1 is written back, so the key exists after the first
    /// start. 5 is the last valid number of this catalogue.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(5, 5)]
    [InlineData(2, 2)]
    public void StartUpOpensTheStoredLevelOrLevelOneOnAFreshInstall(int? stored, int expected)
    {
        using var t = Boot(stored);
        Assert.Equal($"Level{expected}", Active);
        Assert.Equal(expected, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
        // Comparing with a one-element array also proves that the level is loaded and reported
        // only once.
        Assert.Equal(new[] { $"Level {expected} loaded" }, t.Log.Infos.Where(i => i.StartsWith("Level ")));
        Assert.Equal(60, Time.TargetFrameRate);
    }

    /// <summary>A stored level the catalogue of five does not have opens level 1, as the wrap after the last does.</summary>
    [Theory]
    [InlineData(6)]
    [InlineData(99)]
    [InlineData(0)]
    [InlineData(-1)]
    public void AStoredLevelOutsideTheCatalogueOpensLevelOneWithOneWarning(int stored)
    {
        using var t = Boot(stored);
        Assert.Equal("Level1", Active);
        Assert.Equal(1, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
        // Single fails on a second warning as well as on none. The text must quote the rejected
        // number, although the key has already been overwritten with 1.
        var warning = Assert.Single(t.Log.Warnings);
        Assert.Contains($"\"{EzSceneLoader.LastPlayedLevelKey}\" was {stored}", warning);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void OpeningTheLevelThatIsAlreadyOpenDoesNothing()
    {
        using var t = Boot(3);
        // Drops what the start-up logged, so the empty log below speaks for the second call alone.
        t.Log.Clear();
        EzSceneLoader.LoadLastLevelScenePlayed();
        t.Step(2);
        Assert.Equal("Level3", Active);
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void AStoredLevelThatDiffersFromTheOpenOneSwitches()
    {
        using var t = Boot(2);
        // Only the stored number changes here. With 4 stored and Level2 open, the call that did
        // nothing in the test above now has to switch.
        Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, 4);
        EzSceneLoader.LoadLastLevelScenePlayed();
        t.Step();
        Assert.Equal("Level4", Active);
        Assert.Contains("Switched from level 2 to level 4", t.Log.Infos);
    }

    [Fact]
    public void NextLevelWrapsAfterTheLastAndTheKeyFollows()
    {
        using var t = Boot(4);
        // Each call gets one frame before the active scene is read. From level 4 the first call
        // opens 5, and the second has no sixth level to go to and wraps to 1.
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Level5", Active);
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Level1", Active);
        Assert.Equal(1, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
    }

    [Fact]
    public void ALevelOpenedDirectlyIsReReadFromTheActiveScene()
    {
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate("Level4");
        // Opening a scene by name bypasses the start-up, so the loader still says 1 while Level4
        // is open. Counting on from that 1 would open Level2; Level5 shows that the active scene
        // decides.
        Assert.Equal(1, EzSceneLoader.Instance.CurrentLevelNiceIndex);
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Level5", Active);
        Assert.Equal(5, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
    }

    /// <summary>A workshop the catalogue puts before levels 3 and 5 is passed through on the way there and numbers nothing.</summary>
    [Fact]
    public void AWorkshopBeforeALevelIsPassedOnTheWayThereAndIsNoLevel()
    {
        // The scene list is built again with the workshop at the end, which keeps the start scene
        // at index 0 and the levels in their places.
        content.Build(new[] { "scenes/Startup.scene.json" }.Concat(Enumerable.Range(1, 5).Select(i => $"scenes/Level{i}.scene.json")).Append("scenes/Workshop.scene.json").ToArray());
        content.Write("scenes/Workshop.scene.json", """{ "objects": [ { "name": "bench" } ] }""");
        // Workshop is listed twice, so its name alone does not tell which level follows it.
        content.Write("records/Levels.record.json", """
            { "type": "EzSceneData", "levelNames": ["Level1", "Level2", "Level3", "Level4", "Level5"],
              "betweenLevels": [ { "scene": "Workshop", "beforeLevel": "Level3" }, { "scene": "Workshop", "beforeLevel": "Level5" } ] }
            """);
        // This is no using declaration because the engine has to be closed by hand before the
        // second Boot below.
        var t = Boot(2);
        // This call only looks ahead: it names the workshop, and the switch comes with
        // LoadNextLevel.
        Assert.True(EzSceneLoader.TryGetNextLevelSceneName(out var next));
        Assert.Equal("Workshop", next);
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Workshop", Active);
        var scenes = EzSceneLoader.EzScenes;
        Assert.False(scenes.IsLevelScene(Engine.Current.Scenes.ActiveScene));
        // The key already holds the level ahead while the workshop is open, which is why a restart
        // from here can go straight to Level3.
        Assert.Equal(3, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));

        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Level3", Active);
        Assert.Equal(3, scenes.GetLevelNiceIndex(Engine.Current.Scenes.ActiveScene));
        Assert.Equal(3, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));

        // The same workshop before level 5 leads to level 5.
        EzSceneLoader.LoadNextLevel();
        // No workshop stands before level 4, so this step goes from level to level directly.
        t.Step();
        Assert.Equal("Level4", Active);
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Workshop", Active);
        EzSceneLoader.LoadNextLevel();
        t.Step();
        Assert.Equal("Level5", Active);

        // A game closed in the workshop and opened again goes straight to the level.
        t.Dispose();
        // Boot stores 3 itself, the number the key held in the first workshop, instead of relying
        // on what the closed engine left behind.
        using var again = Boot(3);
        Assert.Equal("Level3", Active);
    }

    [Fact]
    public void CatalogueLookupsAndTheirErrors()
    {
        using var t = new TestEngine(content.Root);
        var scenes = t.Engine.Content.LoadRecord<EzSceneData>("records/Levels.record.json");
        var level3 = t.Engine.Scenes.LoadSceneImmediate("Level3");
        // The nice index counts from 1 and the plain index from 0, so Level3 is 3 in one and 2 in
        // the other.
        Assert.Equal(3, scenes.GetLevelNiceIndex(level3));
        Assert.Equal(2, scenes.GetLevelIndex(level3));
        Assert.False(scenes.IsLastLevel(level3));
        Assert.True(scenes.IsLastLevel(t.Engine.Scenes.LoadSceneImmediate("Level5")));

        var startup = t.Engine.Scenes.LoadSceneImmediate("Startup");
        Assert.False(scenes.IsLevelScene(startup));
        Assert.Equal("Startup does not exist, Please add this scene to EzSceneManager's level section", Assert.Throws<InvalidOperationException>(() => scenes.GetLevelIndex(startup)).Message);
        Assert.Equal("Startup does not exist as a level, please add Startup to levels section in Levels", Assert.Throws<InvalidOperationException>(() => scenes.IsLastLevel(startup)).Message);
        // 6 and 0 lie just outside the valid range of 1 to 5. Only the start is compared because
        // ArgumentOutOfRangeException can append the parameter name to its message.
        Assert.StartsWith("levelIndex 6 does not exist in level data", Assert.Throws<ArgumentOutOfRangeException>(() => scenes.GetLevelSceneNameByNiceIndex(6)).Message);
        Assert.StartsWith("levelIndex 0 does not exist in level data", Assert.Throws<ArgumentOutOfRangeException>(() => scenes.GetLevelSceneNameByNiceIndex(0)).Message);
    }

    [Fact]
    public void SwitchTablesAnswerAtTheFirstEntryThatIsOn()
    {
        using var t = new TestEngine(content.Root);
        // Level2 is listed as off and then as on, and must count as on: an off entry does not end
        // the search. Level3 has only an off entry and Level1 has none, and both give false.
        content.Write("records/Switches.record.json", """
            { "type": "LevelEnables", "m_IsEnables": [
              { "m_Level": { "scenePath": "scenes/Level2.scene.json" }, "m_Data": false },
              { "m_Level": { "scenePath": "scenes/Level2.scene.json" }, "m_Data": true },
              { "m_Level": { "scenePath": "scenes/Level3.scene.json" }, "m_Data": false } ] }
            """);
        var table = t.Engine.Content.LoadRecord<LevelEnables>("records/Switches.record.json");
        Assert.True(table.IsEnabledFor(t.Engine.Scenes.LoadSceneImmediate("Level2")));
        Assert.False(table.IsEnabledFor(t.Engine.Scenes.LoadSceneImmediate("Level3")));
        Assert.False(table.IsEnabledFor(t.Engine.Scenes.LoadSceneImmediate("Level1")));
    }
}
