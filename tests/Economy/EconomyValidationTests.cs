/*
 * Proves that content validation finds a designer mistake and reports it with file, JSON path and
 * reason. The constructor writes a small set of valid base files, and a theory case then adds one
 * faulty file that refers to them. TestEngine is created after that write, and ValidateAll must
 * return exactly the one expected error. The base files therefore have to stay valid themselves,
 * or all cases fail together.
 */
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

/// <summary>Mistakes in the economy's designer data are reported with their file and path before the game runs.</summary>
public sealed class EconomyValidationTests : IDisposable
{
    private readonly ContentFolder content = new();

    /// <summary>
    /// These files are the targets of the asset references in the cases below, so renaming one adds
    /// a broken reference to the cases that use it.
    /// </summary>
    public EconomyValidationTests()
    {
        content.Write("records/Red.record.json", """{ "type": "Material", "color": "#FF0000" }""");
        content.Write("records/level.record.json", """{ "type": "IntResource", "m_Key": { "m_ID": "level" } }""");
        // A complete gun: the muzzle sits under the Kick object that the recoil moves, and the
        // references are paths relative to the object holding the Recoil.
        content.Write("templates/Gun.template.json", """
            { "name": "Gun", "components": [ { "type": "Recoil",
                "RecoilPositionTranform": { "ref": "./Kick", "component": "Transform" },
                "RecoilRotationTranform": { "ref": "./Kick", "component": "Transform" },
                "firePoint": { "ref": "./Kick/Muzzle", "component": "Transform" } } ],
              "children": [ { "name": "Kick", "children": [ { "name": "Muzzle" } ] } ] }
            """);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// A row holds the file to write, its JSON and the full error text. Everything apart from the
    /// one mistake is filled in, because a second error would fail the comparison. Boundary values
    /// are used where there is a range: a reload factor of exactly 0, and selection 1 in a
    /// catalogue of one, where just 0 is valid. For the owned items [0, 0] the path ends in [1],
    /// the repeat and not the first mention. The PlayerLevel row uses one resource for two levels,
    /// which is not reported.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes() => new()
    {
        {
            "records/NoModel.record.json",
            """{ "type": "GunData", "shop3DItem": { "asset": "templates/Gun.template.json" } }""",
            "records/NoModel.record.json: $.gun: the gun model (a template with a Recoil) is missing"
        },
        {
            "records/SlowGun.record.json",
            """{ "type": "GunData", "reloadTimeCoef": 0, "gun": { "asset": "templates/Gun.template.json" }, "shop3DItem": { "asset": "templates/Gun.template.json" } }""",
            "records/SlowGun.record.json: $.reloadTimeCoef: the reload-time factor must be above 0, not 0"
        },
        {
            "records/Ropes.record.json",
            """{ "type": "RopeList", "m_CurrentItems": { "m_InitialValue": { "m_CurrentItemIndex": 1 } }, "items": [ { "asset": "records/Red.record.json" } ] }""",
            "records/Ropes.record.json: $.m_CurrentItems.m_InitialValue.m_CurrentItemIndex: the selected item 1 is not in the catalogue of 1"
        },
        {
            "records/Twice.record.json",
            """{ "type": "RopeList", "m_CurrentItems": { "m_InitialValue": { "m_BoughtItems": { "m_Indices": [0, 0] } } }, "items": [ { "asset": "records/Red.record.json" } ] }""",
            "records/Twice.record.json: $.m_CurrentItems.m_InitialValue.m_BoughtItems.m_Indices[1]: owned item 0 is listed twice"
        },
        {
            "records/Icons.record.json",
            """{ "type": "IconList", "m_Icons": [ { "m_IconFile": "icons/missing.png", "m_SizeRatio": 1 } ] }""",
            "records/Icons.record.json: $.m_Icons[0].m_IconFile: no picture at 'icons/missing.png'"
        },
        {
            "records/Levels.record.json",
            """{ "type": "PlayerLevel", "m_ReloadTimeLevel": { "asset": "records/level.record.json" }, "m_PowerLevel": { "asset": "records/level.record.json" } }""",
            "records/Levels.record.json: $.m_DamageLevel: the damage level resource is missing"
        },
        {
            "templates/NoMuzzle.template.json",
            """{ "name": "Gun", "components": [ { "type": "Recoil", "RecoilPositionTranform": { "ref": ".", "component": "Transform" }, "RecoilRotationTranform": { "ref": ".", "component": "Transform" } } ] }""",
            "templates/NoMuzzle.template.json: $.components[0].firePoint: the muzzle (firePoint) is missing"
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsNamedWithItsFileAndPath(string file, string json, string error)
    {
        content.Write(file, json);
        using var run = new TestEngine(content.Root);
        var errors = run.Engine.Content.ValidateAll().Select(e => e.ToString()).ToArray();
        // Comparing whole arrays also rejects extra errors, so a mistake must not set off
        // follow-up messages.
        Assert.Equal(new[] { error }, errors);
    }
}
