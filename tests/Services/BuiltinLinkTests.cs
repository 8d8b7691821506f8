/*
 * Checks that the links for built-in components put their component into an asset record while the
 * scene is loaded, and that a record accepts only one component at a time. The constructor writes
 * a scene with one object per link type and one record for each. The tests load that scene, read
 * the records back through LinkedIn and compare them with the objects found in the scene.
 */
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Services;

public sealed class BuiltinLinkTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly TestEngine t;

    public BuiltinLinkTests()
    {
        // Writes one object holding both the component and its link. The link's field refers to
        // the object by its own name, so the object names must be unique within the scene.
        static string Linked(string name, string type, string linkType, string field, string record, bool rect = false)
            => $$"""
                { "name": "{{name}}", {{(rect ? "\"rect\": {}," : "")}} "components": [ { "type": "{{type}}" },
                  { "type": "{{linkType}}", "{{field}}": { "ref": "{{name}}" }, "m_Asset": { "asset": "records/{{record}}.record.json" } } ] }
                """;
        // The fourth argument must match the field the link class declares; for SliderLink that is
        // m_Rigidbody, as for Rigidbody2DLink. The two interface components also get a rect.
        var objects = string.Join(",\n", new[]
        {
            Linked("Eye", "Camera", "CameraLink", "m_Camera", "Camera"),
            Linked("Rope model", "MeshRenderer", "MeshRendererLink", "m_Renderer", "Renderer"),
            Linked("Coin", "Rigidbody2D", "Rigidbody2DLink", "m_Rigidbody", "Body"),
            Linked("Power bar", "Slider", "SliderLink", "m_Rigidbody", "Slider", rect: true),
            Linked("Score", "TextLabel", "TextLink", "m_Text", "Text", rect: true),
        });
        content.Build("scenes/Links.scene.json", "scenes/Empty.scene.json")
            .Write("scenes/Links.scene.json", $$"""{ "objects": [ {{objects}} ] }""")
            .Write("scenes/Empty.scene.json", """{ "objects": [] }""")
            .Write("records/Camera.record.json", """{ "type": "CameraAssetLink" }""")
            .Write("records/Renderer.record.json", """{ "type": "MeshRendererAssetLink" }""")
            .Write("records/Body.record.json", """{ "type": "Rigidbody2DAssetLink" }""")
            .Write("records/Slider.record.json", """{ "type": "SliderAssetLink" }""")
            .Write("records/Text.record.json", """{ "type": "TextAssetLink" }""");
        t = new TestEngine(content.Root);
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    private object? LinkedIn(string record)
    {
        // This has to return the same record instance that the link in the scene wrote to, or the
        // result would be empty.
        var asset = t.Engine.Content.LoadRecord<AssetRecord>($"records/{record}.record.json");
        // Each record class has its own linked type, so reflection reads the property by name for
        // all of them.
        return asset.GetType().GetProperty("LinkedObject")!.GetValue(asset);
    }

    /// <summary>
    /// Each row gives the record's file name, the object's name in the scene and the component type
    /// expected in the record.
    /// </summary>
    public static TheoryData<string, string, Type> Links() => new()
    {
        { "Camera", "Eye", typeof(Camera) },
        { "Renderer", "Rope model", typeof(MeshRenderer) },
        { "Body", "Coin", typeof(Rigidbody2D) },
        { "Slider", "Power bar", typeof(Slider) },
        { "Text", "Score", typeof(TextLabel) },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void EachBuiltInLinkPutsItsComponentIntoItsRecordWhileTheSceneIsLoaded(string record, string objectName, Type type)
    {
        t.Engine.Scenes.LoadSceneImmediate(0);
        var linked = LinkedIn(record);
        Assert.IsType(type, linked);
        Assert.Same(SceneObject.Find(objectName)!.GetComponent(type), linked);
        Assert.Empty(t.Log.Errors);

        // Gone with its scene: the record may still hold the destroyed reference, which counts as empty.
        t.Engine.Scenes.LoadScene(1);
        // LoadScene takes effect during a frame, unlike the immediate load above.
        t.Step();
        Assert.False(((EngineObject?)LinkedIn(record)).Alive());
    }

    [Fact]
    public void ASecondSliderLinkIsRefusedWithTheRecordClassNamedTwice()
    {
        t.Engine.Scenes.LoadSceneImmediate(0);
        var first = (Slider)LinkedIn("Slider")!;
        // The copy brings its own SliderLink, which points at the copied slider but at the same
        // record, so it tries to link a second time.
        var copy = EngineObject.Instantiate(first.SceneObject);
        t.Step();

        // The first component keeps the record; the later one is turned away with a single error
        // naming both.
        Assert.Same(first, LinkedIn("Slider"));
        var name = typeof(SliderAssetLink).FullName;
        Assert.Equal(
            $"Slider (SliderAssetLink): Another Component (Power bar (Slider)) is already linked to this AssetRecord. Check other components with field of type {name} or choose another {name} for {copy.Name} (Slider).",
            Assert.Single(t.Log.Errors));
    }
}
