/*
 * Guards the generated schema and reference page from two sides. In process, it compares the text
 * SchemaFiles makes with the files in the checkout and reads sample definitions out of the
 * schema's JSON; out of process, it runs the check-content-schema script under python3. The two
 * validator tests share Check, which returns the exit code and both output streams as one text.
 * They validate against the schema file on disk, not a freshly made one, so their verdict speaks
 * for the current types only while the staleness test passes.
 */
using System.Diagnostics;
using Tetherfall.App;
using Tetherfall.Platform.Content;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>
/// The content schema and the component reference page are made from the component types, and what is
/// committed is what the types make now; an outside validator (Python's jsonschema) passes every shipped
/// content file against the committed schema and catches the mistakes a designer makes.
/// </summary>
public sealed class ContentSchemaTests
{
    [Fact]
    public void TheCommittedSchemaAndReferencePageAreWhatTheTypesMake()
    {
        // Stale paths are collected before asserting, so one failure names both files when both
        // differ. The texts must match exactly: a changed line ending is enough to count as stale.
        var stale = new List<string>();
        foreach (var (path, made) in new[] { (ContentSchema.CheckoutPath, SchemaFiles.Schema()), (SchemaFiles.ReferencePath, SchemaFiles.Reference()) })
        {
            if (File.ReadAllText(Path.Combine(RepoPaths.Root, path)) != made)
            {
                stale.Add(path);
            }
        }

        Assert.True(stale.Count == 0, $"run `dotnet run --project game -- --schema` and commit what it writes: {string.Join(", ", stale)} differ from the code");
    }

    [Fact]
    public void TheSchemaDescribesFieldsWithTheirDocsDefaultsAndEnumNames()
    {
        var schema = System.Text.Json.Nodes.JsonNode.Parse(SchemaFiles.Schema())!;
        var barrel = schema["definitions"]!["type:Barrel"]!["properties"]!;
        // The expected texts and values are literals, so rewording Pro's doc or changing one of
        // these defaults means editing this test as well as writing the schema anew.
        Assert.Equal("A strong blast, which kills.", barrel["Pro"]!["description"]!.GetValue<string>());
        Assert.False(barrel["Pro"]!["default"]!.GetValue<bool>());
        var sibl = schema["definitions"]!["type:Sibl"]!["properties"]!;
        // The names sit in the first anyOf alternative and are compared in order, so reordering
        // the enum fails here just as renaming does.
        Assert.Equal(["Right", "Left", "Tigh"], sibl["_myType"]!["anyOf"]![0]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Contains("Required", sibl["trapGate"]!["description"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal(5f, schema["definitions"]!["type:PlayerMovement"]!["properties"]!["maxDistanceToSlow"]!["default"]!.GetValue<float>());
    }

    [Fact]
    public async Task EveryShippedContentFilePassesTheOutsideValidator()
    {
        var (code, output) = await Check(RepoPaths.Content);
        Assert.True(code == 0, output);
        Assert.Contains(" 0 problem(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheOutsideValidatorCatchesADesignersMistakes()
    {
        using var content = new TempContent();
        // One mistake per component, and its place in the list is the index the expected messages
        // name, so inserting a component shifts them.
        content.Write("scenes/A.scene.json", """
            {"objects": [{"name": "E", "components": [
              {"type": "Barrel", "Pr0": true},
              {"type": "Sibl", "_myType": "Middle"},
              {"type": "PlayerMovement", "maxDistanceToSlow": "far"},
              {"type": "NoSuchThing"}
            ]}]}
            """);
        content.Write("records/B.record.json", """{"type": "EzSceneData", "levelNames": "Level1"}""");

        var (code, output) = await Check(content.Root);

        Assert.Equal(1, code);
        foreach (var expected in new[]
        {
            "scenes/A.scene.json: $.objects[0].components[0]: unknown field 'Pr0' (did you mean 'Pro'?)",
            "scenes/A.scene.json: $.objects[0].components[1]._myType: 'Middle' is not one of ['Right', 'Left', 'Tigh']",
            "scenes/A.scene.json: $.objects[0].components[2].maxDistanceToSlow: 'far' is not of type 'number'",
            "scenes/A.scene.json: $.objects[0].components[3].type: 'NoSuchThing' is not one of the",
            "records/B.record.json: $.levelNames: 'Level1' is not of type 'array', 'null'",
        })
        {
            Assert.Contains(expected, output, StringComparison.Ordinal);
        }
    }

    private static async Task<(int Code, string Output)> Check(string content)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepoPaths.Root, ".ci", "check-content-schema"));
        start.ArgumentList.Add(content);
        start.ArgumentList.Add(Path.Combine(RepoPaths.Root, ContentSchema.CheckoutPath));
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and waiting
        // for its exit first would then never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout + await stderr);
    }
}
