using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace EzScene;

/// <summary>The level order of the whole game: level scene names in play order (position 0 is level 1).</summary>
public sealed class EzSceneData : AssetRecord, IContentValidator
{
    /// <summary>All scenes of the game, kept for the level designer.</summary>
    public List<string> sceneNames = new();

    /// <summary>Level scenes in play order.</summary>
    public List<string> levelNames = new();

    /// <summary>
    /// Scenes the player passes through on the way to a level, such as the sword workshop: they are not
    /// levels (no number, no place in a chapter), and their end opens the level they stand before.
    /// </summary>
    public List<SceneBeforeLevel> betweenLevels = new();

    /// <summary>The scene shown on the way to a level, or null when the level opens straight away.</summary>
    public string? SceneBefore(string levelName) =>
        betweenLevels.FirstOrDefault(b => b.beforeLevel == levelName)?.scene is { Length: > 0 } scene ? scene : null;

    /// <summary>Nice index of the first level a between-levels scene leads to, or 0 when the scene is not one.</summary>
    public int LevelAfter(Scene scene)
    {
        var entry = betweenLevels.FirstOrDefault(b => b.scene == scene.Name);
        return entry is null ? 0 : levelNames.IndexOf(entry.beforeLevel) + 1;
    }

    public int GetLevelNiceIndex(Scene scene) => GetLevelIndex(scene) + 1;

    public int GetLevelIndex(Scene scene)
    {
        var i = levelNames.IndexOf(scene.Name);
        if (i < 0)
        {
            throw new InvalidOperationException(scene.Name + " does not exist, Please add this scene to EzSceneManager's level section");
        }

        return i;
    }

    public string GetLevelSceneNameByNiceIndex(int niceLevelIndex)
    {
        var i = niceLevelIndex - 1;
        if (i < 0 || i >= levelNames.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(niceLevelIndex), niceLevelIndex, string.Format(System.Globalization.CultureInfo.InvariantCulture, "levelIndex {0} does not exist in level data", niceLevelIndex));
        }

        return levelNames[i];
    }

    public bool IsLastLevel(Scene levelScene)
    {
        if (!levelNames.Contains(levelScene.Name))
        {
            throw new InvalidOperationException(levelScene.Name + " does not exist as a level, please add " + levelScene.Name + " to levels section in " + Name);
        }

        return levelNames.Count > 0 && levelNames[^1] == levelScene.Name;
    }

    public bool IsLevelScene(Scene scene) => levelNames.Contains(scene.Name);

    /// <summary>The game cannot start without levels, nor play one the build does not have.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (levelNames.Count == 0)
        {
            validation.Error("the catalogue lists no levels: \"levelNames\" needs at least one level scene", ".levelNames");
            return;
        }

        // An empty build list is a content folder of tools or tests; a game's own is checked for scenes apart.
        var build = validation.BuildSceneNames;
        for (var i = 0; i < levelNames.Count; i++)
        {
            if (string.IsNullOrEmpty(levelNames[i]))
            {
                validation.Error("empty level scene name", $".levelNames[{i}]");
            }
            else if (build is { Count: > 0 } && !build.Contains(levelNames[i]))
            {
                validation.Error($"level scene '{levelNames[i]}' is not in the build list (build.json)", $".levelNames[{i}]");
            }
            else if (levelNames.IndexOf(levelNames[i]) != i)
            {
                validation.Error($"level scene '{levelNames[i]}' is listed twice", $".levelNames[{i}]");
            }
        }

        for (var i = 0; i < betweenLevels.Count; i++)
        {
            var (scene, before) = (betweenLevels[i].scene, betweenLevels[i].beforeLevel);
            if (string.IsNullOrEmpty(scene))
            {
                validation.Error("empty scene name", $".betweenLevels[{i}].scene");
            }
            else if (levelNames.Contains(scene))
            {
                validation.Error($"'{scene}' is a level; a scene between levels is not one", $".betweenLevels[{i}].scene");
            }
            else if (build is { Count: > 0 } && !build.Contains(scene))
            {
                validation.Error($"scene '{scene}' is not in the build list (build.json)", $".betweenLevels[{i}].scene");
            }

            if (!levelNames.Contains(before))
            {
                validation.Error($"'{before}' is not a level of the catalogue", $".betweenLevels[{i}].beforeLevel");
            }
            else if (betweenLevels.FindIndex(b => b.beforeLevel == before) != i)
            {
                validation.Error($"the level '{before}' has a scene before it already", $".betweenLevels[{i}].beforeLevel");
            }
        }
    }
}

/// <summary>A scene that stands in the way of play before one level.</summary>
[Serializable]
public sealed class SceneBeforeLevel
{
    /// <summary>The scene shown, by name.</summary>
    public string scene = "";

    /// <summary>The level it leads to, by scene name.</summary>
    public string beforeLevel = "";
}
