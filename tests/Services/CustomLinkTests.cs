using ComponentAssetLinking;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Services;

public class CustomLinkTests
{
    // Every link of the game's own components: the link type, its field, the linked type and its asset link.
    public static TheoryData<string, string, string, string> Links() => new()
    {
        { "PlayerMovementLink", "m_PlayerMovement", "PlayerMovement", "PlayerMovementAssetLink" },
        { "RandomGunRewarderLink", "m_Rewarder", "RandomGunRewarder", "RandomGunRewarderAssetLink" },
        { "RewardAnimatorLink", "m_Animator", "RewardAnimator", "RewardAnimatorAssetLink" },
        { "RewardScreenLink", "m_Screen", "RewardScreen", "RewardScreenAssetLink" },
        { "RopeGunLink", "m_RopeGun", "RopeGun", "RopeGunAssetLink" },
    };

    // What a linked component needs to be valid content by itself.
    private static string FieldsOf(string linked) => linked == "RopeGun" ? """, "gunList": { "asset": "records/Guns.record.json" }""" : "";

    // The linked component sits on an object of its own (switched off, so only the link's own work runs);
    // the link is on another object and names it by its field. Without the field, the link's own object
    // gets a component of the linked type, which the link must not take instead.
    private static TempContent Scene(string link, string field, string linked, string assetLink, bool setField = true, string prefix = "")
    {
        var reference = setField ? $$""" "{{field}}": { "ref": "Holder", "component": "{{linked}}" }, """ : "";
        var decoy = setField ? "" : $$""", { "type": "{{linked}}"{{FieldsOf(linked)}} }""";
        var content = new TempContent();
        content.Build("scenes/Links.scene.json", "scenes/Empty.scene.json")
            .Write("scenes/Links.scene.json", $$"""
                { "objects": [
                  { "name": "Holder", "active": false, "components": [ { "type": "{{linked}}"{{FieldsOf(linked)}} } ] },
                  { "name": "Link", "components": [ { "type": "{{prefix}}{{link}}", {{reference}} "m_Asset": { "asset": "records/L.record.json" } }{{decoy}} ] } ] }
                """)
            .Write("scenes/Empty.scene.json", """{ "objects": [] }""")
            .Write("records/L.record.json", $$"""{ "type": "{{prefix}}{{assetLink}}" }""")
            .Write("records/Guns.record.json", """{ "type": "GunList" }""");
        return content;
    }

    // The holder is switched off, so the scene's root list finds it where a search for live objects would not.
    private static Component Held(TestEngine t, string linked)
        => t.Engine.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "Holder").GetComponents<Component>().Single(c => c.GetType().Name == linked);

    private static object? LinkedObject(TestEngine t)
    {
        var asset = t.Engine.Content.LoadRecord<AssetRecord>("records/L.record.json");
        return asset.GetType().GetProperty(nameof(IObjectLink<EngineObject>.LinkedObject))!.GetValue(asset);
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void ALinkPutsTheComponentItsFieldNamesIntoItsAssetFromCreationUntilItIsDestroyed(string link, string field, string linked, string assetLink)
    {
        using var content = Scene(link, field, linked, assetLink);
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);

        // Linked as the scene's objects are created, before any frame has run.
        var component = Held(t, linked);
        var linkObject = SceneObject.Find("Link")!;
        Assert.Equal("ComponentAssetLinking.Customs", linkObject.GetComponents<Component>().Single(c => c.GetType().Name == link).GetType().Namespace);
        Assert.Same(component, LinkedObject(t));

        EngineObject.Destroy(linkObject);
        t.Step();
        Assert.Null(LinkedObject(t));
        Assert.True(component.Alive());
        Assert.Empty(t.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void AnEmptyFieldIsAContentErrorAtItsFileAndPath(string link, string field, string linked, string assetLink)
    {
        using var content = Scene(link, field, linked, assetLink, setField: false);
        using var t = new TestEngine(content.Root);
        var error = Assert.Single(t.Engine.Content.ValidateAll());
        Assert.Equal(("scenes/Links.scene.json", $"$.objects[1].components[0].{field}"), (error.File, error.JsonPath));
        Assert.Contains($"{field} is empty: set it to the {linked}", error.Message);
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void ContentThatNamesTheLinksByTheirOldFullNamesStillLoadsWithAWarningSayingWhatToWrite(string link, string field, string linked, string assetLink)
    {
        using var content = Scene(link, field, linked, assetLink, prefix: "ComponentAssetLinking.");
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);

        Assert.Same(Held(t, linked), LinkedObject(t));
        Assert.Equal(
            new[]
            {
                $"scenes/Links.scene.json: $.objects[1].components[0].type: 'ComponentAssetLinking.{link}' is the old name of ComponentAssetLinking.Customs.{link}: write \"{link}\"",
                $"records/L.record.json: $.type: 'ComponentAssetLinking.{assetLink}' is the old name of ComponentAssetLinking.Customs.{assetLink}: write \"{assetLink}\"",
            },
            t.Engine.Content.Warnings.Select(w => w.ToString()));
        Assert.Equal(2, t.Log.Warnings.Count());

        var output = new StringWriter();
        Tetherfall.App.GameMain.Run(new[] { "--validate", "--content", content.Root }, output, new StringWriter());
        Assert.Contains($"warning: scenes/Links.scene.json: $.objects[1].components[0].type: 'ComponentAssetLinking.{link}' is the old name", output.ToString());
    }
}
