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
    }
}
