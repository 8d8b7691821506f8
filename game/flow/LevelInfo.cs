using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace EzScene;

/// <summary>
/// What a level is, in the designer's words: its title and the one idea it teaches. It sits on an
/// object of the level's scene (the level generator writes it) and is read by tools, not by play:
/// the level table and the content check, which warns about a catalogue level that says nothing.
/// </summary>
public sealed class LevelInfo : Component
{
    /// <summary>The level's name as the designer calls it ("First Steps").</summary>
    public string? title;

    /// <summary>What the level teaches or adds, in a few words ("barrels: one shot throws everyone near it").</summary>
    public string? teaches;

    /// <summary>The interface template whose start screen holds the level progress row.</summary>
    public const string InterfaceTemplate = "templates/UiManager.template.json";

    /// <summary>One catalogue level as the level table lists it.</summary>
    public sealed record Description(int Level, string Scene, string ScenePath, int Chapter, string? Title, string? Teaches);

    /// <summary>
    /// Every level of the catalogue with its chapter and its info, read from the content without opening
    /// a level: the chapter is counted as the start screen's progress row counts it.
    /// </summary>
    public static List<Description> ReadCatalogue(ContentLoader content)
    {
        var catalogue = EzSceneLoader.CatalogueOf(content);
        var row = content.LoadTemplate(InterfaceTemplate).GetComponentsInChildren<LevelProgressDisplayer>(includeInactive: true).FirstOrDefault();
        var build = content.ReadBuildList();
        var levels = new List<Description>();
        for (var i = 0; i < catalogue.levelNames.Count; i++)
        {
            var scene = catalogue.levelNames[i];
            var path = build.FirstOrDefault(b => b.Name == scene)?.Path ?? $"scenes/{scene}.scene.json";
            var info = ReadFrom(content, path);
            levels.Add(new Description(i + 1, scene, path, (row?.ChapterOf(i) ?? 0) + 1, Blank(info?.title), Blank(info?.teaches)));
        }

        return levels;
    }

    /// <summary>The level info of a scene file, built detached (nothing of the scene runs); null when it has none.</summary>
    public static LevelInfo? ReadFrom(ContentLoader content, string scenePath)
    {
        var builder = content.BeginScene(scenePath);
        builder.BuildAll();
        foreach (var root in builder.Roots)
        {
            if (root.GetComponentsInChildren<LevelInfo>(includeInactive: true).FirstOrDefault() is { } info)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>A warning for each catalogue level whose scene does not say what the level teaches.</summary>
    public static List<ContentError> MissingTeachings(ContentLoader content)
    {
        var warnings = new List<ContentError>();
        foreach (var level in ReadCatalogue(content))
        {
            if (level.Teaches is null)
            {
                warnings.Add(new ContentError(level.ScenePath, "$.objects",
                    $"level {level.Level} ({level.Scene}) does not say what it teaches: give it a LevelInfo with \"teaches\" (make_levels.py: the level's teaches=)"));
            }
        }

        return warnings;
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
