using EzScene;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>What the level order owes the player: a picture for every chapter, and every gun offer on a level that ends on the level end panel.</summary>
public sealed class LevelCatalogueTests
{
    [Fact]
    public void EveryChapterHasItsOwnIconAndNoGunOfferFallsOnAnArcadeRun()
    {
        using var t = new TestEngine(RepoPaths.Content);
        var content = t.Engine.Content;
        var levels = EzSceneLoader.CatalogueOf(content).levelNames;
        var ui = content.LoadTemplate("templates/UiManager.template.json");

        var row = ui.GetComponentInChildren<LevelProgressDisplayer>(includeInactive: true)!;
        var chapters = (levels.Count + row.LevelsRange - 1) / row.LevelsRange;
        Assert.True(row.chapterIcons.Count >= chapters, $"{levels.Count} levels make {chapters} chapters of {row.LevelsRange}, but there are {row.chapterIcons.Count} chapter icons");
        Assert.Equal(row.chapterIcons.Count, row.chapterIcons.Distinct().Count());
        Assert.All(row.chapterIcons, icon => Assert.True(File.Exists(Path.Combine(RepoPaths.Content, icon)), icon));

        // An arcade run pays its coins and moves on without the level end panel, so its gun offer would be lost.
        var fill = ui.GetComponentInChildren<LevelEndPanel>(includeInactive: true)!.LevelCountToFill;
        var arcade = levels.Select((name, i) => (Level: i + 1, Text: File.ReadAllText(Path.Combine(RepoPaths.Content, "scenes", name + ".scene.json"))))
            .Where(l => l.Text.Contains("templates/Arcade.template.json", StringComparison.Ordinal))
            .Select(l => l.Level)
            .ToList();
        Assert.NotEmpty(arcade);
        Assert.DoesNotContain(arcade, level => level % fill == 0);
    }
}
