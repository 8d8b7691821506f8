using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;
using Zandel.Framework;
using Zandel.Framework.Singletons;

namespace EzScene;

/// <summary>
/// Remembers which level the player reached and opens levels by their nice index (1-based); it lives
/// for the whole run as a singleton.
/// </summary>
public sealed class EzSceneLoader : ComponentSingleton<EzSceneLoader>
{
    public const string LastPlayedLevelKey = "LastPlayedLevelKey";

    [Stored]
    private bool m_LastPlayedLevelOnStart = true;

    [Stored]
    private EzSceneData? m_SceneData;

    [Stored]
    private int m_CurrentLevelNiceIndex = 1;

    public static EzSceneData EzScenes => Instance.m_SceneData
        ?? throw new InvalidOperationException("The level loader has no level catalogue; set m_SceneData on its template.");

    /// <summary>Where the game's level loader is made from.</summary>
    public const string TemplatePath = "resources/Templates/EzSceneLoader.template.json";

    /// <summary>
    /// The level catalogue of the content, read (and checked) before the game runs, so that a broken or
    /// missing catalogue stops the run with the same error <c>--validate</c> gives.
    /// </summary>
    public static EzSceneData CatalogueOf(ContentLoader content)
    {
        var template = content.LoadTemplate(TemplatePath);
        return template.GetComponent<EzSceneLoader>()?.m_SceneData
            ?? throw new ContentException(new List<ContentError> { new(TemplatePath, "$.components", "the level loader has no level catalogue (m_SceneData)") });
    }

    /// <summary>Nice index of the level the loader last opened or recognised.</summary>
    public int CurrentLevelNiceIndex => m_CurrentLevelNiceIndex;

    protected override void Start()
    {
        if (m_LastPlayedLevelOnStart)
        {
            LoadLastLevelScenePlayed();
        }
    }

    public static void LoadLastLevelScenePlayed()
    {
        int target;
        if (Preferences.HasKey(LastPlayedLevelKey))
        {
            // A level the catalogue does not have (an old save, a hand edit) opens level 1, as the
            // wrap after the last level does.
            var count = EzScenes.levelNames.Count;
            target = StoredValue.ReadInt(LastPlayedLevelKey, 1, 1, count, outOfRange: 1,
                range: $"not one of the {count} levels of the catalogue");
        }
        else
        {
            Preferences.SetInt(LastPlayedLevelKey, 1);
            target = 1;
        }

        var instance = Instance;
        var active = Engine.Current.Scenes.ActiveScene;
        if (EzScenes.IsLevelScene(active))
        {
            if (target == instance.m_CurrentLevelNiceIndex)
            {
                return;
            }

            Log.Info("Switched from level {0} to level {1}", instance.m_CurrentLevelNiceIndex, target);
        }
        else
        {
            Log.Info("Level {0} loaded", target);
        }

        LoadLevel(target);
    }

    /// <summary>
    /// Opens the level after the one on screen (after the last, level 1), through the scene the catalogue
    /// puts before it, if any; at the end of such a scene, opens the level it stands before.
    /// </summary>
    public static void LoadNextLevel()
    {
        var (level, throughSceneBefore) = NextTarget();
        LoadLevel(level, throughSceneBefore);
    }

    /// <summary>
    /// The scene <see cref="LoadNextLevel"/> would open now (for building it behind the fade), when a level or a
    /// scene that stands before one is on screen.
    /// </summary>
    public static bool TryGetNextLevelSceneName(out string name)
    {
        name = "";
        if (!IsAlive || Instance.m_SceneData is not { } scenes)
        {
            return false;
        }

        var active = Engine.Current.Scenes.ActiveScene;
        if (!scenes.IsLevelScene(active) && scenes.LevelAfter(active) <= 0)
        {
            return false;
        }

        var (level, throughSceneBefore) = NextTarget();
        var levelName = scenes.GetLevelSceneNameByNiceIndex(level);
        name = throughSceneBefore ? scenes.SceneBefore(levelName) ?? levelName : levelName;
        return true;
    }

    // The level the next load opens, and whether through the scene the catalogue puts before it.
    private static (int Level, bool ThroughSceneBefore) NextTarget()
    {
        var scenes = EzScenes;
        var active = Engine.Current.Scenes.ActiveScene;
        if (!scenes.IsLevelScene(active) && scenes.LevelAfter(active) is > 0 and var after)
        {
            // One workshop may stand before several levels: the one remembered on the way in is the one it leads to.
            var remembered = Instance.m_CurrentLevelNiceIndex;
            return (IsIndexInCatalogue(scenes, remembered) && scenes.SceneBefore(scenes.GetLevelSceneNameByNiceIndex(remembered)) == active.Name ? remembered : after, false);
        }

        return (NextNiceIndex(), true);
    }

    // The level on screen, when the remembered index does not name the active scene.
    private static int CurrentNiceIndex()
    {
        var nice = Instance.m_CurrentLevelNiceIndex;
        var scenes = EzScenes;
        var active = Engine.Current.Scenes.ActiveScene;
        return !IsIndexInCatalogue(scenes, nice) || scenes.GetLevelSceneNameByNiceIndex(nice) != active.Name
            ? scenes.GetLevelNiceIndex(active)
            : nice;
    }

    private static int NextNiceIndex()
    {
        var current = CurrentNiceIndex();
        return IsLastLevel(current) ? 1 : current + 1;
    }

    private static bool IsIndexInCatalogue(EzSceneData scenes, int nice) => nice >= 1 && nice <= scenes.levelNames.Count;

    // The stored level is the one played next, also while the scene before it is on screen: a game
    // closed there opens that level.
    private static void LoadLevel(int levelNiceIndex, bool throughSceneBefore = false)
    {
        Instance.m_CurrentLevelNiceIndex = levelNiceIndex;
        Preferences.SetInt(LastPlayedLevelKey, levelNiceIndex);
        var name = EzScenes.GetLevelSceneNameByNiceIndex(levelNiceIndex);
        if (throughSceneBefore && EzScenes.SceneBefore(name) is { } before)
        {
            name = before;
        }

        Engine.Current.Scenes.LoadScene(name, LoadSceneMode.Single);
    }

    private static bool IsLastLevel(int levelNiceIndex) => levelNiceIndex >= EzScenes.levelNames.Count;
}
