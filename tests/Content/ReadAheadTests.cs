using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>
/// Tests that need the process's parsed files kept while they run (a game run in another test ends its start-up
/// check and stops keeping them), so they run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeptParsesCollection
{
    public const string Name = "kept parses";
}

[Collection(KeptParsesCollection.Name)]
public class ReadAheadTests
{
    // Reading ahead follows what the scenes name, template to record, keeps what a load would keep and nothing
    // else (a scene named inside a file is not another scene's load); a broken file is left for the load, which
    // reports it as it would have.
    [Fact]
    public void ReadingAheadKeepsWhatTheLoadReadsAndLeavesBrokenFilesToIt()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json", "scenes/Bad.scene.json")
            .Write("records/Glow.record.json", """{ "type": "Material", "color": "#00FF00" }""")
            .Write("records/Spare.record.json", """{ "type": "Material", "color": "#0000FF" }""")
            .Write("records/Broken.record.json", """{ "type": "Material", "color": """)
            .Write("templates/Lamp.template.json", """
                { "name": "Lamp", "components": [ { "type": "MeshRenderer", "materials": [ { "asset": "records/Glow.record.json" } ] } ] }
                """)
            .Write("templates/Outer.template.json", """
                { "name": "Outer", "comment": "scenes/Other.scene.json", "children": [ { "template": "templates/Lamp.template.json" } ] }
                """)
            .Write("templates/Far.template.json", """{ "name": "Far" }""")
            .Write("scenes/Other.scene.json", """{ "objects": [ { "template": "templates/Far.template.json" } ] }""")
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/Outer.template.json", "name": "Copy" } ] }""")
            .Write("scenes/Bad.scene.json", """
                { "objects": [ { "name": "B", "components": [ { "type": "MeshRenderer", "materials": [ { "asset": "records/Broken.record.json" } ] } ] } ] }
                """);

        // What the broken scene's load says without reading ahead.
        string expected;
        using (var plain = new TestEngine(content.Root))
        {
            expected = Assert.Throws<ContentException>(() => plain.Engine.Scenes.LoadSceneImmediate(1)).Message;
        }

        var keep = ContentLoader.KeepParsedFiles;
        ContentLoader.KeepParsedFiles = true;
        try
        {
            ReadAheadThenLoad(content, expected);
        }
        finally
        {
            ContentLoader.KeepParsedFiles = keep;
        }
    }

    private static void ReadAheadThenLoad(TempContent content, string expected)
    {
        using var t = new TestEngine(content.Root);

        // Waited for on this thread: the engine is this thread's, and the reading runs on pool workers.
#pragma warning disable xUnit1031
        t.Engine.Content.ReadAhead(["scenes/S.scene.json", "scenes/Bad.scene.json"]).Wait();
#pragma warning restore xUnit1031
        foreach (var (file, held) in new[]
                 {
                     ("templates/Outer.template.json", true), ("templates/Lamp.template.json", true), ("records/Glow.record.json", true),
                     ("scenes/S.scene.json", false), ("records/Spare.record.json", false), ("records/Broken.record.json", false),
                     ("templates/Far.template.json", false),
                 })
        {
            Assert.True(held == ContentLoader.HoldsParse(content.PathOf(file)), $"{file}: held {!held}");
        }

        t.Engine.Scenes.LoadSceneImmediate(0);
        var lamp = SceneObject.Find("Copy")!.Transform.Find("Lamp")!.SceneObject;
        Assert.True(Color.TryParseHex("#00FF00", out var green));
        Assert.Equal(green, lamp.GetComponent<Tetherfall.Platform.Rendering.MeshRenderer>()!.materials[0]!.color);
        Assert.Equal(expected, Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(1)).Message);
    }
}
