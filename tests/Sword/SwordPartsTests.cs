/*
 * Checks the sword part catalogues in the game's content, how a stored identifier turns into an
 * owned part, how colour data reaches a particle system, and which messages broken records
 * produce. The first class runs an engine on the real content with a preferences file of its own.
 * The second writes a small content folder in its constructor, adds one mistaken record per case
 * and validates the whole folder. xUnit makes a new instance for each test and each theory row, so
 * logs, preferences and folders start afresh every time.
 */
using Data;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Slot = Slicing.SwordPartData.PartPosition;

namespace Tetherfall.Tests.Sword;

/// <summary>The sword part catalogues, their checks, and how a saved choice is read back.</summary>
public sealed class SwordPartsTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps tests that run at the same time from reading each other's saved
    /// choices.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
    private readonly TestEngine engine;

    public SwordPartsTests() => engine = new TestEngine(RepoPaths.Content, prefs);

    public void Dispose()
    {
        engine.Dispose();
        // Runs after the engine is disposed, so nothing it still writes or holds open gets in the
        // way. It removes just this instance's random folder and leaves the shared parent to other
        // tests.
        Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
    }

    private T Record<T>(string path) where T : AssetRecord => engine.Engine.Content.LoadRecord<T>(path);

    /// <summary>A list of parts named by identifier, owning the given indices.</summary>
    internal static SwordPartList Parts(Slot slot, string[] ids, params int[] bought)
    {
        var list = AssetRecord.Create<SwordPartList>();
        list.Key = new Zandel.Framework.UniqueID("parts_" + slot);
        // A part's index is its place in ids, and the bought numbers refer to that index: with
        // grip_a, grip_b and grip_c, the numbers 1 and 0 own grip_b and grip_a.
        list.items = ids.Select(id =>
        {
            var part = AssetRecord.Create<SwordSinglePart>();
            part.ID = id;
            part.partPosition = slot;
            return part;
        }).ToArray();
        list.SetStorageData(new ItemsData(0, new BoughtItems(bought)));
        return list;
    }

    [Fact]
    public void EachSlotHasFourPartsOfItsOwnWithTheHoldersTheBuildersNeedAndAFreshInstallOwnsTheFirst()
    {
        var all = Record<SwordAllPartsList>("records/sword/SwordAllParts.record.json");
        var diamonds = Record<SwordPartList>("records/sword/SwordDiamondParts.record.json");
        var slots = new (SwordPartList? List, Slot Slot)[]
        {
            (all.LowerParts, Slot.Lower), (all.MiddleParts, Slot.Middle), (all.UpperParts, Slot.Upper), (diamonds, Slot.Diamond),
        };
        // Declared outside the loop, so an identifier must be unique across all four slots and not
        // just within its own list.
        var ids = new HashSet<string>();
        foreach (var (list, slot) in slots)
        {
            Assert.NotNull(list);
            Assert.True(list!.ItemsCount >= 4, $"{slot}: only {list.ItemsCount} parts");
            Assert.Equal(new[] { 0 }, list.BoughtItemIndices);
            // Each part needs its own model; two parts sharing a template would make the distinct
            // count smaller than the item count.
            Assert.Equal(list.ItemsCount, list.items.Select(p => p.partTemplate).Distinct().Count());
            foreach (var part in list.items)
            {
                Assert.True(ids.Add(part.ID), $"{part.ID} is used twice");
                Assert.Equal(slot, part.partPosition);
                var model = part.partTemplate!;
                // The slot is stored twice, on the part record and on the model's component, and
                // the two must agree.
                Assert.Equal(slot, model.GetComponent<SwordPartData>()!.partPosition);
                Assert.NotNull(model.GetComponent<Rigidbody>());
                Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
                Assert.NotNull(part.shopItem3D);
                // The names come from the same rule the part class exposes, so a new required
                // holder is checked here without touching the test.
                foreach (var holder in SwordSinglePart.RequiredHolders(slot))
                {
                    Assert.NotNull(model.Transform.Find(holder));
                }

                if (slot == Slot.Diamond)
                {
                    var data = model.GetComponent<SwordPartData>()!;
                    Assert.NotNull(data.HaloMaterial);
                    Assert.NotNull(data.AttachPoint);
                    // Different colours also give the generator test its force: with Diamond1 it
                    // could not notice glow and trail being swapped if both were the same.
                    Assert.NotEqual(data.Laser!.GlowColor.startColor.color, data.Laser.TrailColor.startColor.color);
                }
            }
        }

        var shown = Record<SwordDiamondList>("records/sword/SwordDiamondList.record.json");
        // The list on show must hold the same diamonds in the same order as the catalogue that
        // tracks ownership.
        Assert.Equal(diamonds.items, shown.Diamonds);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// The rows cover owned parts, a known part that is not owned, a wrong letter case (matching is
    /// case-sensitive), an unknown identifier and nothing saved, which has a message of its own.
    /// </summary>
    public static TheoryData<string, string, string> Resolutions() => new()
    {
        // stored identifier, part read back, warning (empty: none)
        { "grip_b", "grip_b", "" },
        { "grip_a", "grip_a", "" },
        { "grip_c", "grip_a", "Sword part MiddleSinglePart: \"grip_c\" is not an owned part; using the default part \"grip_a\"" },
        { "Grip_B", "grip_a", "Sword part MiddleSinglePart: \"Grip_B\" is not an owned part; using the default part \"grip_a\"" },
        { "grip_zz", "grip_a", "Sword part MiddleSinglePart: \"grip_zz\" is not an owned part; using the default part \"grip_a\"" },
        { "", "grip_a", "Sword part MiddleSinglePart: nothing is saved; using the default part \"grip_a\"" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void ASavedPartIsUsedOnlyWhenOwnedAndAnythingElseFallsBackToTheDefaultWithAWarning(string stored, string expected, string warning)
    {
        // grip_c is in the catalogue but not owned.
        var list = Parts(Slot.Middle, new[] { "grip_a", "grip_b", "grip_c" }, 1, 0);
        // The default is passed in as items[0], while the bought indices start with 1. A fallback
        // to the first bought part would give grip_b and fail the rows that expect grip_a.
        var part = SwordAssembly.Resolve(list, stored, list.items[0], SwordAssembly.MiddleKey);
        Assert.Equal(expected, part!.ID);
        // Compares the whole log, so a good identifier must leave no warning and a bad one exactly
        // one.
        Assert.Equal(warning.Length == 0 ? Array.Empty<string>() : new[] { warning }, engine.Log.Warnings.ToArray());
    }

    [Fact]
    public void ColourDataGivesAParticleSystemItsStartColourAndColourOverLifetime()
    {
        var system = new SceneObject("Glow").AddComponent<ParticleSystem>();
        var data = new ColorData { startColor = new ParticleColor(new Color(1, 0, 0, 1)) };
        data.colorOverLifetime.enabled = true;
        data.colorOverLifetime.color = new ParticleColor(new Color(0, 0, 1, 1), new Color(0, 1, 0, 1));
        data.ApplyTo(system);
        Assert.Equal(new Color(1, 0, 0, 1), system.StartColor.color);
        Assert.True(system.ColorOverLifetimeEnabled);
        Assert.Equal(ParticleColorMode.TwoColors, system.ColorOverLifetime.mode);

        // Applied to the same system a second time: ApplyTo has to write the flag when it is off
        // too, or the setting from the first call would linger.
        data.colorOverLifetime.enabled = false;
        data.ApplyTo(system);
        Assert.False(system.ColorOverLifetimeEnabled);
    }
}

/// <summary>Mistakes in the sword part catalogues are named with their file and path before the game runs.</summary>
public sealed class SwordPartValidationTests : IDisposable
{
    private readonly ContentFolder content = new();

    public SwordPartValidationTests()
    {
        // Has a Lower_Holder but deliberately no Upper_Holder; the first mistake below depends on
        // that gap.
        content.Write("templates/Grip.template.json", """
            { "name": "Grip", "components": [ { "type": "SwordPartData", "partPosition": "Middle" } ],
              "children": [ { "name": "Lower_Holder" } ] }
            """);
        content.Write("templates/Guard.template.json", """
            { "name": "Guard", "components": [ { "type": "SwordPartData", "partPosition": "Upper" } ], "children": [ { "name": "Laser_Holder" } ] }
            """);
        // Model and record both say Upper, so using this model or part in the Lower slot is enough
        // to cause the other two mistakes.
        content.Write("records/Guard.record.json", """
            { "type": "SwordSinglePart", "ID": "guard", "partPosition": "Upper", "partTemplate": { "asset": "templates/Guard.template.json" }, "shopItem3D": { "asset": "templates/Guard.template.json" } }
            """);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Each row gives the file to write, its text and the expected message, which joins the file,
    /// the JSON path of the field and the reason.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes() => new()
    {
        {
            "records/Grip.record.json",
            """{ "type": "SwordSinglePart", "ID": "grip", "partPosition": "Middle", "partTemplate": { "asset": "templates/Grip.template.json" }, "shopItem3D": { "asset": "templates/Grip.template.json" } }""",
            "records/Grip.record.json: $.partTemplate: the model has no \"Upper_Holder\" child"
        },
        {
            "records/Pommel.record.json",
            """{ "type": "SwordSinglePart", "ID": "pommel", "partPosition": "Lower", "partTemplate": { "asset": "templates/Guard.template.json" }, "shopItem3D": { "asset": "templates/Guard.template.json" } }""",
            "records/Pommel.record.json: $.partTemplate: the model fits the Upper slot, the part the Lower slot"
        },
        {
            "records/All.record.json",
            """{ "type": "SwordAllPartsList", "m_LowerParts": { "asset": "records/Lowers.record.json" }, "m_MiddleParts": { "asset": "records/Lowers.record.json" }, "m_UpperParts": { "asset": "records/Uppers.record.json" } }""",
            "records/All.record.json: $.m_LowerParts: entry 0 (guard) fits the Upper slot, not Lower"
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsNamedWithItsFileAndPath(string file, string json, string error)
    {
        // Both lists hold the guard, an Upper part. Just the third row refers to them, but they
        // are written for every row.
        content.Write("records/Lowers.record.json", """{ "type": "SwordPartList", "items": [ { "asset": "records/Guard.record.json" } ] }""");
        content.Write("records/Uppers.record.json", """{ "type": "SwordPartList", "items": [ { "asset": "records/Guard.record.json" } ] }""");
        content.Write(file, json);
        // Created after the last write, so the engine starts on a complete folder.
        using var run = new TestEngine(content.Root);
        var errors = run.Engine.Content.ValidateAll().Select(e => e.ToString()).ToArray();
        // Looks for one message among all errors, since a row may cause more: the third also puts
        // the guard's list in the middle slot.
        Assert.Contains(error, errors);
    }
}
