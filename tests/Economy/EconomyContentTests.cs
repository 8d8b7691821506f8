/*
 * Loads the repository's real economy content through a TestEngine and checks that it is complete
 * and that its entries can be told apart. Records come in through Record, gun templates are loaded
 * by file name, and Tree flattens a gun's object hierarchy so that its parts can be searched.
 * Tests that load content also require an empty error log at the end, because a load can return an
 * object and still have logged a problem. Several counts are lower bounds, but the icon range test
 * pins the gun icon table to exactly 14 entries.
 */
using System.Numerics;
using Data;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

/// <summary>The game's own guns, ropes, levels and icons load, and each gun is a model of its own.</summary>
public sealed class EconomyContentTests : IDisposable
{
    /// <summary>
    /// A new GUID folder per test instance keeps stored purchases and selections out of other
    /// tests, so the lists are seen in their starting state.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
    private readonly TestEngine engine;

    public EconomyContentTests() => engine = new TestEngine(RepoPaths.Content, prefs);

    /// <summary>
    /// The engine goes first because it works on the file in this folder. Directory.Delete throws
    /// if the folder does not exist, so the engine must have created it by then.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
    }

    private T Record<T>(string path) where T : AssetRecord => engine.Engine.Content.LoadRecord<T>(path);

    /// <summary>
    /// Walks depth first and yields the root before its children, so components on the root object
    /// are found too. It is lazy: the hierarchy is read while the caller enumerates.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var o in Tree(root.Transform.GetChild(i).SceneObject))
            {
                yield return o;
            }
        }
    }

    [Fact]
    public void EveryGunTemplateInContentLoadsWithItsRecoilAndMuzzle()
    {
        var folder = Path.Combine(RepoPaths.Content, "templates", "guns");
        var files = Directory.GetFiles(folder, "*.template.json");
        // Without this lower bound an empty folder would pass, since the loop below would check
        // nothing.
        Assert.True(files.Length >= 14, $"only {files.Length} gun templates");
        foreach (var file in files)
        {
            var template = engine.Engine.Content.LoadTemplate("templates/guns/" + Path.GetFileName(file));
            var recoil = template.GetComponent<Recoil>();
            Assert.NotNull(recoil);
            // The three transforms must belong to this template's own hierarchy; a reference that
            // resolved to an object elsewhere would be non-null and still fail here.
            var inTree = Tree(template).Select(o => o.Transform).ToHashSet();
            Assert.Contains(recoil.FirePoint!, inTree);
            Assert.Contains(recoil.RecoilPositionTranform!, inTree);
            Assert.Contains(recoil.RecoilRotationTranform!, inTree);
            Assert.True(recoil.FirePoint!.IsChildOf(recoil.RecoilPositionTranform!), "the muzzle must move with the kick");
            Assert.True(Tree(template).Count(o => o.GetComponent<MeshRenderer>() is not null) >= 5, file);
        }

        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void TheGunListHoldsAtLeastFourteenGunsEachWithItsOwnLookAndRecoilAndStartsWithTheFirst()
    {
        var guns = Record<GunList>("records/economy/GunList.record.json");
        Assert.True(guns.ItemsCount >= 14);
        // Index 0 selected and only item 0 owned is the start state of a player with no stored
        // preferences.
        Assert.Equal(0, guns.GetCurrentItemIndex());
        Assert.Equal(new[] { 0 }, guns.BoughtItemIndices);

        var looks = new HashSet<string>();
        var recoils = new HashSet<string>();
        for (var i = 0; i < guns.ItemsCount; i++)
        {
            var gun = guns.GetItem(i);
            Assert.NotNull(gun.Gun);
            Assert.NotNull(gun.Shop3DItem);
            Assert.True(gun.ReloadTimeCoefficient > 0f);
            // Builds a key from the gun's set of colours. Duplicates are dropped and the rest
            // sorted ordinally, so parts coloured B, A, B give "A B", and two guns using the same
            // colours on different parts still count as alike.
            var colours = Tree(gun.Gun!.SceneObject)
                .Select(o => o.GetComponent<MeshRenderer>())
                .Where(r => r is not null)
                .Select(r => r!.SharedMaterial!.color.ToHex())
                .Distinct()
                .OrderBy(c => c, StringComparer.Ordinal);
            Assert.True(looks.Add(string.Join(" ", colours)), $"gun {i} looks like another gun");
            var r = gun.Gun;
            // HashSet.Add returns false for a key already present, so one differing value among
            // these four is enough to make a gun's kick its own.
            Assert.True(recoils.Add($"{r.RecoilRotation} {r.RecoilKickBack} {r.Recoil1} {r.Recoil3}"), $"gun {i} kicks like another gun");
        }

        // The gun rewards draw from 7 to 13.
        Assert.NotNull(guns.GetItem(13));
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void TheRopeListHasSeveralLooksOfTheirOwnAndEveryItemListHasAnIconPerItem()
    {
        var ropes = Record<RopeList>("records/economy/RopeList.record.json");
        Assert.True(ropes.ItemsCount >= 4);
        Assert.Equal(ropes.ItemsCount, ropes.items.Select(m => m.color.ToHex()).Distinct().Count());
        Assert.Equal(new[] { 0 }, ropes.BoughtItemIndices);

        var guns = Record<GunList>("records/economy/GunList.record.json");
        // Pairs an icon table with the size of the list it illustrates. Icons are matched to items
        // by index alone, so a new gun or rope needs an icon at the same position.
        foreach (var (icons, count) in new[] { (Record<IconList>("records/economy/GunIcons.record.json"), guns.ItemsCount), (Record<IconList>("records/economy/RopeIcons.record.json"), ropes.ItemsCount) })
        {
            Assert.Equal(count, icons.Count);
            for (var i = 0; i < icons.Count; i++)
            {
                var icon = icons.GetIcon(i);
                Assert.NotNull(icon.Icon);
                Assert.Equal(new Vector2(128, 128), icon.Icon!.Size);
                Assert.InRange(icon.SizeRatio, 0.1f, 1f);
            }
        }

        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// These are the nearest indices outside a table of 14. The upper number in the message is the
    /// count, so 14 itself is refused. Adding a fifteenth gun with its icon makes 14 valid and
    /// breaks this case.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    public void AnIconIndexOutsideTheTableFailsWithTheTablesName(int index)
    {
        var icons = Record<IconList>("records/economy/GunIcons.record.json");
        var e = Assert.Throws<IndexOutOfRangeException>(() => icons.GetIcon(index));
        Assert.Equal($"Icon index {index} is out of range (0-14) in GunIcons", e.Message);
    }

    [Fact]
    public void TheShippedContentHasNoErrors()
        => Assert.Empty(engine.Engine.Content.ValidateAll());
}
