/*
 * Checks that broken content is reported with the same message by GameMain's --validate and by a
 * headless run, both ending with exit code 1. xUnit makes a new instance for each theory row, so
 * the constructor gives each row its own copy of the content, the test breaks that copy through
 * Edit, and Dispose deletes it. The repository's content is only read. Rows in Breaks and cases in
 * the switch are matched by their text, so the two must change together.
 */
using System.Text.Json.Nodes;
using Tetherfall.App;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>
/// Content the game cannot run on, made by one change to a copy of the real content: --validate names
/// it, and a run stops on it with exit 1 and the same error instead of running on stuck or empty.
/// </summary>
public sealed class BrokenGameContentTests : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps rows apart. The content copy and the prefs file both lie
    /// below this folder, so deleting it clears up after the test.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"));

    public BrokenGameContentTests()
    {
        var content = Path.Combine(root, "content");
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(RepoPaths.Content, file));
            // File.Copy does not create folders, so the target folder is made first;
            // CreateDirectory does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Must name the same folder the constructor fills, since the edits and both runs go through
    /// it.
    /// </summary>
    private string Content => Path.Combine(root, "content");

    /// <summary>
    /// The change has to alter the object it is given, because that same object is written back. A
    /// file whose root is not a JSON object throws before anything is written.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(Content, file);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// The first text picks the edit in the switch and the second is the error expected from it.
    /// {count} is a plain marker, filled in by the test once it knows how long the edited array is.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "catalogue without type", "records/EzSceneData.record.json: $: a record file is an object with \"type\"" },
        { "catalogue without levelNames", "records/EzSceneData.record.json: $.levelNames: the catalogue lists no levels" },
        { "catalogue with no levels", "records/EzSceneData.record.json: $.levelNames: the catalogue lists no levels" },
        { "catalogue level not in the build", "records/EzSceneData.record.json: $.levelNames[{count}]: level scene 'NotBuilt' is not in the build list" },
        { "workshop before no level", "records/EzSceneData.record.json: $.betweenLevels[0].beforeLevel: 'Level999' is not a level of the catalogue" },
        { "workshop that is a level", "records/EzSceneData.record.json: $.betweenLevels[0].scene: 'Level2' is a level; a scene between levels is not one" },
        { "build with no scenes", "build.json: $.scenes: the build lists no scenes" },
        { "scene loader mode out of range", "resources/sceneLoader.record.json: $.m_DefaultLoadMode: 7 is not a LoadMode" },

        // Checked beside the first load, not by it: the run still ends on it, before or after the start screen.
        { "a level the run does not open", "scenes/Level9.scene.json: $.objects[{count}].components[0].type: unknown component type 'NoSuchThing'" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ValidateNamesItAndARunStopsOnItWithTheSameError(string what, string expected)
    {
        switch (what)
        {
            case "catalogue without type":
                Edit("records/EzSceneData.record.json", j => j.Remove("type"));
                break;
            case "catalogue without levelNames":
                Edit("records/EzSceneData.record.json", j => j.Remove("levelNames"));
                break;
            case "catalogue with no levels":
                Edit("records/EzSceneData.record.json", j => j["levelNames"] = new JsonArray());
                break;
            case "catalogue level not in the build":
                Edit("records/EzSceneData.record.json", j =>
                {
                    var names = j["levelNames"]!.AsArray();
                    // The count is read before the new name is added, so it equals the index that
                    // name gets: with 12 levels at 0 to 11, the added one is [12]. Edit runs the
                    // lambda at once, so expected is complete before the checks below use it.
                    expected = expected.Replace("{count}", names.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                    names.Add("NotBuilt");
                });
                break;
            case "workshop before no level":
                // Changes the first existing entry, so the real catalogue must list at least one
                // scene between levels.
                Edit("records/EzSceneData.record.json", j => j["betweenLevels"]![0]!["beforeLevel"] = "Level999");
                break;
            case "workshop that is a level":
                Edit("records/EzSceneData.record.json", j => j["betweenLevels"]![0]!["scene"] = "Level2");
                break;
            case "a level the run does not open":
                Edit("scenes/Level9.scene.json", j =>
                {
                    var objects = j["objects"]!.AsArray();
                    expected = expected.Replace("{count}", objects.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                    // The added object is well formed apart from its component type, so that type
                    // is the only thing to report. It goes last, which leaves the indexes of the
                    // existing objects alone.
                    objects.Add(new JsonObject { ["name"] = "Broken", ["components"] = new JsonArray(new JsonObject { ["type"] = "NoSuchThing" }) });
                });
                break;
            case "build with no scenes":
                Edit("build.json", j => j["scenes"] = new JsonArray());
                break;
            // Serves the row for the scene loader mode. A new row needs a case of its own, or it
            // would get this edit and be compared with the wrong message.
            default:
                Edit("resources/sceneLoader.record.json", j => j["m_DefaultLoadMode"] = 7);
                break;
        }

        var validate = new StringWriter();
        Assert.Equal(1, GameMain.Run(new[] { "--validate", "--content", Content }, validate, new StringWriter()));
        // Validation reports to the first writer, while the run below reports to the second, its
        // error output. Both are searched for the message as a part of the text, so other lines
        // may stand around it.
        Assert.Contains(expected, validate.ToString());

        var err = new StringWriter();
        // The prefs file is kept in the temporary folder, so the run neither reads nor changes
        // settings stored elsewhere.
        var code = GameMain.Run(new[] { "--headless", "--frames", "300", "--prefs", Path.Combine(root, "prefs.json"), "--content", Content }, new StringWriter(), err);
        Assert.Equal(1, code);
        Assert.Contains(expected, err.ToString());
    }
}
