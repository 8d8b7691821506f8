/*
 * Checks how a TransformAssetLink record holds on to one scene transform. The constructor writes
 * one record and two scenes to temporary content and starts a test engine on it. The first test
 * lets components in those scenes make the links while they load; the second calls Link and Unlink
 * directly on a record made in memory. Both read LinkedObject and the engine's log to see whether
 * a link was taken, refused or ignored.
 */
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Framework;

public class LinkTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine t;

    public LinkTests()
    {
        // Scene A aims two links at the same record, one on Player itself and one on Other that
        // points back to Player. Scene B has a single link, on a child that refers to its parent
        // Hero.
        content.Build("scenes/A.scene.json", "scenes/B.scene.json")
            .Write("records/Player.record.json", """{ "type": "TransformAssetLink" }""")
            .Write("scenes/A.scene.json", """
                { "objects": [
                  { "name": "Player", "components": [ { "type": "TransformLink", "m_Asset": { "asset": "records/Player.record.json" } } ] },
                  { "name": "Other", "components": [ { "type": "TransformFieldLink", "m_TransformObject": { "ref": "Player" }, "m_Asset": { "asset": "records/Player.record.json" } } ] }
                ] }
                """)
            .Write("scenes/B.scene.json", """
                { "objects": [ { "name": "Hero", "children": [ { "name": "Holder", "components": [
                  { "type": "TransformFieldLink", "m_TransformObject": { "ref": "Hero" }, "m_Asset": { "asset": "records/Player.record.json" } } ] } ] } ] }
                """);
        t = new TestEngine(content.Root);
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    private TransformAssetLink Record => t.Engine.Content.LoadRecord<TransformAssetLink>("records/Player.record.json");

    [Fact]
    public void TheFirstLinkWinsASecondIsRefusedAndTheNextSceneLinksAgain()
    {
        t.Engine.Scenes.LoadSceneImmediate("A");
        var player = SceneObject.Find("Player")!;
        Assert.Same(player.Transform, Record.LinkedObject);
        // The second link is refused although it names the very same transform, so the message
        // shows Player both as the holder and as the refused object.
        var error = Assert.Single(t.Log.Errors);
        Assert.Equal(
            $"Player (TransformAssetLink): Another Component (Player (Transform)) is already linked to this AssetRecord. Check other components with field of type {typeof(TransformAssetLink).FullName} or choose another {typeof(TransformAssetLink).FullName} for Player (Transform).",
            error);

        t.Engine.Scenes.LoadScene("B");
        // LoadScene takes effect during the step. The error count staying at one proves that Hero
        // was linked without a refusal.
        t.Step();
        Assert.Same(SceneObject.Find("Hero")!.Transform, Record.LinkedObject);
        Assert.Single(t.Log.Errors);
    }

    [Fact]
    public void LinkingNoneOrUnlinkingAnotherObjectChangesNothing()
    {
        var link = AssetRecord.Create<TransformAssetLink>();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        link.Link(null);
        Assert.Null(link.LinkedObject);
        link.Link(a);
        // Only the object that is linked can be unlinked, so passing b leaves a in place.
        link.Unlink(b);
        Assert.Same(a, link.LinkedObject);
        Assert.Empty(t.Log.Entries);

        // A destroyed linked object still reads back until a new link replaces it without an error.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Same(a, link.LinkedObject);
        link.Link(b);
        Assert.Same(b, link.LinkedObject);
        Assert.Empty(t.Log.Errors);
    }
}
