using Tetherfall.Platform.Content;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

public class ContentErrorTests
{
    // Each broken scene must give an error that names the file and the JSON path of the fault.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder", "Lable": "x" } ] } ] }""", "$.objects[0].components[0].Lable", "unknown field")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder", "Label": 5 } ] } ] }""", "$.objects[0].components[0].Label", "expected a string")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "a", "position": [1, 2] } ] }""", "$.objects[0].position", "expected an array of 3 numbers")]
    [InlineData("""{ "objects": [ { "name": "a", "children": [ { "name": "b", "colour": 1 } ] } ] }""", "$.objects[0].children[0].colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "records/gone.record.json" } } ] } ] }""", "$.objects[0].components[0].m_SceneData", "does not exist")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "../../etc/passwd.record.json" } } ] } ] }""", "$.objects[0].components[0].m_SceneData", "stay inside")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "Nobody/Here" } } ] } ] }""", "$.objects[0].components[0].target", "no object at 'Nobody/Here'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "a" }, "mode": "Sideways" } ] } ] }""", "$.objects[0].components[0].mode", "expected one of Off, On")]
    [InlineData("""{ "objects": [ { "name": "a", "layer": 40 } ] }""", "$.objects[0].layer", "0 to 31")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": ["images/faces/none.png"] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "no picture at 'images/faces/none.png'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": [3] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "the content path of a picture")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": ["build.json"] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "'build.json' is not a picture the game can read")]
    [InlineData("""{ "objects": [ { "name": "a", } """, "line ", "not valid JSON")]
    public void BrokenScenesNameTheFileAndTheJsonPath(string scene, string jsonPath, string message)
    {
        using var content = new TempContent();
        content.Build("scenes/Broken.scene.json").Write("scenes/Broken.scene.json", scene);
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        var error = Assert.Single(e.Errors);
        Assert.Equal("scenes/Broken.scene.json", error.File);
        Assert.StartsWith(jsonPath, error.JsonPath);
        Assert.Contains(message, error.Message);
        Assert.Contains("scenes/Broken.scene.json: " + error.JsonPath, e.Message);
    }

    [Fact]
    public void ErrorsInsideATemplateNameTheTemplateFile()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/T.template.json", "name": "copy" } ] }""")
            .Write("templates/T.template.json", """{ "name": "T", "components": [ { "type": "Recorder", "Label": [] } ] }""");
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        Assert.Contains(e.Errors, x => x.File == "templates/T.template.json" && x.JsonPath == "$.components[0].Label");
    }

    // A broken file is read once; asking for it again gives the same errors, not a bare failure.
    [Theory]
    [InlineData("templates/T.template.json", """{ "name": "T", "components": [ { "type": "Recorder", "Label": [] } ] }""", "$.components[0].Label")]
    [InlineData("records/R.record.json", """{ "type": "EzSceneData", "levelNames": "Level1" }""", "$.levelNames")]
    public void ABrokenTemplateOrRecordReportsItsErrorsEveryTimeItIsAskedFor(string file, string json, string jsonPath)
    {
        using var content = new TempContent();
        content.Build().Write(file, json);
        using var t = new TestEngine(content.Root);
        Func<object> load = file.StartsWith("templates/", StringComparison.Ordinal)
            ? () => t.Engine.Content.LoadTemplate(file)
            : () => t.Engine.Content.LoadRecord(file);
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<ContentException>(load);
            var error = Assert.Single(e.Errors);
            Assert.Equal(file, error.File);
            Assert.Equal(jsonPath, error.JsonPath);
        }
    }

    [Fact]
    public void ValidationListsEveryErrorOfEveryFile()
    {
        using var content = new TempContent();
        content.Build("scenes/A.scene.json", "scenes/Missing.scene.json")
            .Write("scenes/A.scene.json", """{ "objects": [ { "name": "a", "tag": 3, "components": [ { "type": "Recorder", "Lable": 1 } ] } ] }""")
            .Write("records/R.record.json", """{ "type": "EzSceneData", "levelNames": "Level1" }""")
            .Write("notes.json", "{}");
        using var t = new TestEngine();
        var engine = new Tetherfall.Platform.Core.Engine(new Tetherfall.Platform.Core.EngineOptions { ContentRoot = content.Root, ReadBuildList = false });
        var errors = engine.Content.ValidateAll();
        engine.Shutdown();
        Assert.Contains(errors, x => x.File == "build.json" && x.JsonPath == "$.scenes[1]");
        Assert.Contains(errors, x => x.File == "scenes/A.scene.json" && x.JsonPath == "$.objects[0].tag");
        Assert.Contains(errors, x => x.File == "scenes/A.scene.json" && x.JsonPath == "$.objects[0].components[0].Lable");
        Assert.Contains(errors, x => x.File == "records/R.record.json" && x.JsonPath == "$.levelNames");
        Assert.Contains(errors, x => x.File == "notes.json" && x.Message.Contains("unknown kind"));
        Assert.Equal(5, errors.Count);
    }
}

public enum HolderMode
{
    Off,
    On,
}

public sealed class Holder : Tetherfall.Platform.Core.Behaviour
{
    public Tetherfall.Platform.Core.Transform? target;
    public HolderMode mode;
}
