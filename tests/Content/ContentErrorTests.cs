/*
 * Feeds faulty content to the engine and checks how the faults are reported: the file, the JSON
 * path inside it and the wording. Most tests fill a TempContent folder, open an engine on it and
 * then load a scene, template or record, which throws a ContentException carrying the errors.
 * Others call ValidateAll, which returns its errors as a list, or ask ContentPaths directly
 * whether a path may be followed. Holder and HolderMode are a small component and enum that the
 * JSON here names by type, so their names and members are part of the expected messages. The check
 * on how a long report is shortened needs no content folder at all.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>
/// Scene paths in these tests count from zero along the JSON:
/// $.objects[0].children[1].children[0].components[1].Lable is the second component of the first
/// child of the second child of the first object. An error found in another file starts again at $
/// for that file.
/// </summary>
public class ContentErrorTests
{
    // Each broken scene must give an error that names the file and the JSON path of the fault.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder", "Lable": "x" } ] } ] }""", "$.objects[0].components[0].Lable", "unknown field 'Lable' on Recorder (did you mean 'Label'?)")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Rigidbdy" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'Rigidbdy' (did you mean 'Rigidbody'?)")]
    [InlineData("""{ "objects": [ { "name": "a", "postion": [1, 2, 3] } ] }""", "$.objects[0].postion", "unknown key 'postion' on an object (did you mean 'position'?)")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder", "Label": 5 } ] } ] }""", "$.objects[0].components[0].Label", "expected a string")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "a", "position": [1, 2] } ] }""", "$.objects[0].position", "expected an array of 3 numbers")]
    [InlineData("""{ "objects": [ { "name": "a", "children": [ { "name": "b", "colour": 1 } ] } ] }""", "$.objects[0].children[0].colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "records/gone.record.json" } } ] } ] }""", "$.objects[0].components[0].m_SceneData", "does not exist")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "../../etc/passwd.record.json" } } ] } ] }""", "$.objects[0].components[0].m_SceneData", "stay inside")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "Nobody/Here" } } ] } ] }""", "$.objects[0].components[0].target", "no object at 'Nobody/Here'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "a" }, "mode": "Sideways" } ] } ] }""", "$.objects[0].components[0].mode", "expected one of Off, On")]
    [InlineData("""{ "objects": [ { "name": "a", "layer": 40 } ] }""", "$.objects[0].layer", "0 to 31")]
    [InlineData("""{ "objects": [ { "name": "a", "buildWhenShown": true } ] }""", "$.objects[0].buildWhenShown", "only an object that starts switched off")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": ["images/faces/none.png"] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "no picture at 'images/faces/none.png'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": [3] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "the content path of a picture")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": ["build.json"] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "'build.json' is not a picture the game can read")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": ["../outside.png"] } ] } ] }""", "$.objects[0].components[0]._fearSprites", "stay inside")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "SpriteRenderer", "spritePath": "build.json" } ] } ] }""", "$.objects[0].components[0].spritePath", "'build.json' is not a picture the game can read")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "SpriteRenderer", "spritePath": "images/none.png" } ] } ] }""", "$.objects[0].components[0].spritePath", "no picture at 'images/none.png'")]
    [InlineData("""{ "objects": [ { "name": "a", "position": [0, 1e308, 0] } ] }""", "$.objects[0].position[1]", "1e308 is too large")]
    [InlineData("""{ "objects": [ { "name": "a", "rotation": [1e39, 0, 0] } ] }""", "$.objects[0].rotation[0]", "too large")]
    [InlineData("""{ "objects": [ { "name": "a", "position": { "x": 0, "y": 0, "z": 1e39 } } ] }""", "$.objects[0].position.z", "too large")]
    [InlineData("""{ "objects": [ { "name": "a", "rect": { "pivot": [0.5, 1e39] } } ] }""", "$.objects[0].rect.pivot[1]", "too large")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "a", "component": "Rigidbdy" } } ] } ] }""", "$.objects[0].components[0].target.component", "unknown component type 'Rigidbdy'")]
    [InlineData("""{ "objects": [ { "name": "a", "scale": 1e300 } ] }""", "$.objects[0].scale", "too large")]
    [InlineData("""{ "objects": [ { "name": "a", "scale": [1, 0, 1] } ] }""", "$.objects[0].scale", "a scale of 0")]
    [InlineData("""{ "objects": [ { "name": "a", "scale": 0 } ] }""", "$.objects[0].scale", "a scale of 0")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Holder", "target": { "ref": "a" }, "mode": 7 } ] } ] }""", "$.objects[0].components[0].mode", "7 is not a HolderMode")]
    [InlineData("""{ "objects": [ { "name": "a", "tag": "Player", "name": "b" } ] }""", "$.objects[0].name", "given twice")]
    [InlineData("""{ "objects": [ { "name": "a", "tag": "Player", "n\u0061me": "b" } ] }""", "$.objects[0].name", "given twice")]
    [InlineData("""{ "objects": [ { "name": "a", "children": [ { "name": "x" }, { "name": "b", "children": [ { "name": "c", "components": [ { "type": "Recorder" }, { "type": "Recorder", "Lable": 1 } ] } ] } ] } ] }""", "$.objects[0].children[1].children[0].components[1].Lable", "unknown field 'Lable'")]
    [InlineData("""{ "objects": [ { "name": "a", "rect": { "pivot": [0.5] } } ] }""", "$.objects[0].rect.pivot", "expected an array of 2 numbers")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Face", "_fearSprites": [null, 3] } ] } ] }""", "$.objects[0].components[0]._fearSprites[1]", "the content path of a picture")]
    [InlineData("""{ "objects": [ { "name": "a", } """, "line ", "not valid JSON")]
    [InlineData("", "line 1, column 1", "not valid JSON")]
    public void BrokenScenesNameTheFileAndTheJsonPath(string scene, string jsonPath, string message)
    {
        using var content = new TempContent();
        // Build lists the scene in build.json, and its place in the call is its index there, so
        // LoadSceneImmediate(0) loads this one.
        content.Build("scenes/Broken.scene.json").Write("scenes/Broken.scene.json", scene);
        // Declared after the folder, so it is disposed before it: the engine is gone by the time
        // its content goes.
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        // One fault must give exactly one error. A misspelt component type, say, must not bring a
        // second complaint about the same component.
        var error = Assert.Single(e.Errors);
        Assert.Equal("scenes/Broken.scene.json", error.File);
        Assert.StartsWith(jsonPath, error.JsonPath);
        Assert.Contains(message, error.Message);
        // The exception's own text must also carry file and path together, since that is what
        // someone sees who never looks at Errors.
        Assert.Contains("scenes/Broken.scene.json: " + error.JsonPath, e.Message);
    }

    // A misspelt template gets the nearest one that is there; a name far from all of them gets no guess.
    [Theory]
    [InlineData("templates/Enemmy.template.json", " (did you mean 'templates/Enemy.template.json'?)")]
    [InlineData("templates/Dragon.template.json", "")]
    public void AMissingTemplateIsGivenTheNearestOneThatIsThere(string written, string hint)
    {
        // Enemmy is one letter away from Enemy, while Dragon is near neither Enemy nor Barrel.
        // Barrel is there so that the hint has to choose between files.
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("scenes/S.scene.json", $$"""{ "objects": [ { "template": "{{written}}" } ] }""")
            .Write("templates/Enemy.template.json", """{ "name": "Enemy" }""")
            .Write("templates/Barrel.template.json", """{ "name": "Barrel" }""");
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        // The whole message is compared, so with an empty hint it must end right after "does not
        // exist".
        Assert.Equal($"file '{written}' does not exist{hint}", Assert.Single(e.Errors).Message);
    }

    [Fact]
    public void ErrorsInsideATemplateNameTheTemplateFile()
    {
        // The scene itself is sound and the fault sits in the template it uses: Label wants a
        // string and gets an array.
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/T.template.json", "name": "copy" } ] }""")
            .Write("templates/T.template.json", """{ "name": "T", "components": [ { "type": "Recorder", "Label": [] } ] }""");
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        // The path starts at the template's own root, $.components[0], and not at $.objects[0] of
        // the scene that asked for it. Whoever repairs it can open the named file and follow the
        // path directly.
        Assert.Contains(e.Errors, x => x.File == "templates/T.template.json" && x.JsonPath == "$.components[0].Label");
    }

    // A broken file is read once; asking for it again gives the same errors, not a bare failure.
    [Theory]
    [InlineData("templates/T.template.json", """{ "name": "T", "components": [ { "type": "Recorder", "Label": [] } ] }""", "$.components[0].Label")]
    [InlineData("records/R.record.json", """{ "type": "EzSceneData", "levelNames": "Level1" }""", "$.levelNames")]
    public void ABrokenTemplateOrRecordReportsItsErrorsEveryTimeItIsAskedFor(string file, string json, string jsonPath)
    {
        // No scene is listed, since the file is asked for by its path and not through a scene.
        using var content = new TempContent();
        content.Build().Write(file, json);
        using var t = new TestEngine(content.Root);
        // The folder prefix picks the loader. Both calls are held as Func<object> so that the same
        // loop can drive either one.
        Func<object> load = file.StartsWith("templates/", StringComparison.Ordinal)
            ? () => t.Engine.Content.LoadTemplate(file)
            : () => t.Engine.Content.LoadRecord(file);
        // The first round reads the broken file, and the second asks the same engine for it again.
        // Both must give the one error with the same file and path, so a remembered failure has to
        // keep its details.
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
        // Five faults are planted: build.json lists a scene that is not there, scene A has a
        // number as its tag and a misspelt field, the record has a string where a list belongs,
        // and notes.json is of no known kind.
        using var content = new TempContent();
        content.Build("scenes/A.scene.json", "scenes/Missing.scene.json")
            .Write("scenes/A.scene.json", """{ "objects": [ { "name": "a", "tag": 3, "components": [ { "type": "Recorder", "Lable": 1 } ] } ] }""")
            .Write("records/R.record.json", """{ "type": "EzSceneData", "levelNames": "Level1" }""")
            .Write("notes.json", "{}");
        using var t = new TestEngine();
        // This engine is the one that reads the temporary folder; the TestEngine above is made
        // without that root. ReadBuildList is off, yet the missing scene in build.json must still
        // turn up in the results.
        var engine = new Tetherfall.Platform.Core.Engine(new Tetherfall.Platform.Core.EngineOptions { ContentRoot = content.Root, ReadBuildList = false });
        // Loading a scene throws when its content is broken, but this call returns a list, so a
        // fault in one file does not hide those in the next.
        var errors = engine.Content.ValidateAll();
        // Shut down ahead of the assertions, so that a failing one does not leave the engine
        // running.
        engine.Shutdown();
        // The index is the scene's place in the build list: Missing was passed second, so it is
        // $.scenes[1].
        Assert.Contains(errors, x => x.File == "build.json" && x.JsonPath == "$.scenes[1]");
        Assert.Contains(errors, x => x.File == "scenes/A.scene.json" && x.JsonPath == "$.objects[0].tag");
        Assert.Contains(errors, x => x.File == "scenes/A.scene.json" && x.JsonPath == "$.objects[0].components[0].Lable");
        Assert.Contains(errors, x => x.File == "records/R.record.json" && x.JsonPath == "$.levelNames");
        Assert.Contains(errors, x => x.File == "notes.json" && x.Message.Contains("unknown kind"));
        // Equal to the number of planted faults: one in build.json, two in scene A, one in the
        // record and one in notes.json. A fault reported twice, or a follow-on error, would push
        // the count past five.
        Assert.Equal(5, errors.Count);
    }
    [Fact]
    public void TextThatIsNotUtf8IsAnErrorNamingFileAndPathNotACrash()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json").Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/T.template.json" } ] }""");
        // The question mark holds the place of the bad byte and must stay the sole one in this
        // text, because the next line replaces the first it finds.
        var bytes = "{ \"name\": \"T\", \"components\": [ { \"type\": \"Recorder\", \"Label\": \"caf?\" } ] }"u8.ToArray();
        // 0xC3 opens a two-byte sequence, and the quote that follows (0x22) is not a continuation
        // byte, which would lie between 0x80 and 0xBF.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xC3; // a lead byte with nothing after it
        // File.WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(content.PathOf("templates"));
        // Written as raw bytes, since encoding a string as UTF-8 could not produce the broken
        // sequence.
        File.WriteAllBytes(content.PathOf("templates/T.template.json"), bytes);
        using var t = new TestEngine();
        var engine = new Tetherfall.Platform.Core.Engine(new Tetherfall.Platform.Core.EngineOptions { ContentRoot = content.Root, ReadBuildList = false });
        var errors = engine.Content.ValidateAll();
        engine.Shutdown();
        // Exactly one error for the template, placed at the field that holds the bad text and not
        // merely at the file.
        var error = Assert.Single(errors, x => x.File == "templates/T.template.json");
        Assert.Equal("$.components[0].Label", error.JsonPath);
        Assert.Contains("not valid UTF-8", error.Message);
    }

    [Fact]
    public void AContentFileThatLinksOutOfTheFolderIsRefused()
    {
        // Two separate folders: content is the root being guarded, and outside holds a real file
        // that no path under content may reach through a link.
        using var content = new TempContent();
        using var outside = new TempContent();
        outside.Write("T.template.json", """{ "name": "T" }""");
        content.Build("scenes/S.scene.json").Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/T.template.json" } ] }""");
        Directory.CreateDirectory(content.PathOf("templates"));
        // Here the last part of the path is the link. The file behind it exists and is a sound
        // template, so the link alone is the reason to refuse it.
        File.CreateSymbolicLink(content.PathOf("templates/T.template.json"), outside.PathOf("T.template.json"));
        // Here a folder on the way is the link, so images/T.template.json has no link as its last
        // part and every step of the path has to be looked at.
        File.CreateSymbolicLink(content.PathOf("images"), outside.Root);

        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        Assert.Contains(e.Errors, x => x.Message.Contains("'templates/T.template.json' is a link out of the content folder"));
        Assert.NotNull(ContentPaths.PictureProblem(content.Root, "images/T.template.json"));
        // The target is not a picture either, but the link must be what is reported.
        Assert.Contains("link out of the content folder", ContentPaths.PictureProblem(content.Root, "images/T.template.json"));

        // A link that stays inside the folder is fine.
        File.Delete(content.PathOf("templates/T.template.json"));
        content.Write("templates/Real.template.json", """{ "name": "T" }""");
        // The link above was deleted, which leaves its target alone, and the same name now points
        // at a file under the root.
        File.CreateSymbolicLink(content.PathOf("templates/T.template.json"), content.PathOf("templates/Real.template.json"));
        // Resolve gives a path and a null error when the file may be used, and null with a message
        // when it may not.
        Assert.NotNull(ContentPaths.Resolve(content.Root, "templates/T.template.json", out var error));
        Assert.Null(error);
    }

    // The folder's own place is followed once; what lies below it is followed on every read.
    [Fact]
    public void AContentFolderReachedThroughALinkKeepsItsFilesInAndItsLinksOutOut()
    {
        using var content = new TempContent();
        using var outside = new TempContent();
        outside.Write("T.template.json", """{ "name": "T" }""");
        content.Write("templates/Real.template.json", """{ "name": "T" }""");
        // A name beside the real folder, not inside it, so the root handed to Resolve is itself a
        // link.
        var linked = content.Root + "-linked";
        Directory.CreateSymbolicLink(linked, content.Root);
        try
        {
            // The second pass asks again once the root has been followed, so a remembered place
            // must give the same answer as a fresh one.
            for (var read = 0; read < 2; read++)
            {
                Assert.NotNull(ContentPaths.Resolve(linked, "templates/Real.template.json", out var error));
                Assert.Null(error);
            }

            // The link is made after the root was resolved twice. An answer remembered for the
            // whole folder, and not just for its own place, would miss it.
            File.CreateSymbolicLink(content.PathOf("templates/Out.template.json"), outside.PathOf("T.template.json"));
            Assert.Null(ContentPaths.Resolve(linked, "templates/Out.template.json", out var outError));
            Assert.Contains("is a link out of the content folder", outError);
        }
        finally
        {
            // Removes the link and leaves the folder it points to. It lies outside content.Root,
            // so it is taken away here even when an assertion fails.
            Directory.Delete(linked);
        }
    }
}

/// <summary>
/// Content gives these by name, as in "mode": "On". Names and order show up in the expected text
/// "expected one of Off, On", so renaming, adding or moving a member changes that message.
/// </summary>
public enum HolderMode
{
    Off,
    On,
}

/// <summary>
/// Content names this component by type and fills its public fields by their names, so renaming the
/// class or a field breaks the JSON in these tests and in the loading tests.
/// </summary>
public sealed class Holder : Tetherfall.Platform.Core.Behaviour
{
    /// <summary>
    /// Filled from a ref: "./Body" starts at the holder's own object, while "Enemy 2/Body" starts
    /// at an object of the scene. A path that leads nowhere is an error.
    /// </summary>
    public Tetherfall.Platform.Core.Transform? target;
    /// <summary>
    /// Stays Off, the zero value, when the JSON does not give it.
    /// </summary>
    public HolderMode mode;

    // A long report lists the first errors and counts the rest instead of dropping them without a word.
    [Theory]
    [InlineData(3, null)]
    [InlineData(ContentException.ShownErrors, null)]
    [InlineData(ContentException.ShownErrors + 7, "  ... and 7 more (--validate lists every one)")]
    public void ALongReportCountsTheErrorsItDoesNotList(int count, string? tail)
    {
        // Each error has its own index in its path, so the lines can be told apart and their order
        // checked.
        var errors = Enumerable.Range(0, count).Select(i => new ContentError("scenes/A.scene.json", $"$.objects[{i}]", "broken")).ToList();
        var lines = new ContentException(errors).Message.Split(Environment.NewLine);
        Assert.Equal($"{count} content errors:", lines[0]);
        Assert.Contains("$.objects[0]", lines[1], StringComparison.Ordinal);
        // One heading, the listed errors, and one more line when some are left out. Three errors
        // give 4 lines; ShownErrors + 7 give ShownErrors + 2. Exactly ShownErrors still fits
        // without the extra line.
        Assert.Equal(Math.Min(count, ContentException.ShownErrors) + 1 + (tail is null ? 0 : 1), lines.Length);
        // Without a tail the last line must be the last error in full, which shows that none was
        // dropped.
        Assert.Equal(tail ?? $"  scenes/A.scene.json: $.objects[{count - 1}]: broken", lines[^1]);
    }
}
