using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

/// <summary>
/// The whole check shared among threads must give the one-thread answer: every error and warning, once,
/// in the order of the files, however the files fell to the threads.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly TempContent content = new();

    public ContentCheckTests()
    {
        var scenes = Enumerable.Range(1, 12).Select(i => $"scenes/S{i:00}.scene.json").ToArray();
        content.Build(scenes.Append("scenes/Gone.scene.json").ToArray())
            .Write("templates/Broken.template.json", """{ "name": "T", "components": [ { "type": "Recorder", "Label": [] } ] }""")
            .Write("templates/Fine.template.json", """{ "name": "F", "components": [ { "type": "Recorder", "Label": "f" } ] }""")
            .Write("records/R.record.json", """{ "type": "EzSceneData", "levelNames": "Level1" }""")
            .Write("notes.json", "{}");
        for (var i = 0; i < scenes.Length; i++)
        {
            // Every third scene uses the broken template, one the broken record, one an old type name, one has its own fault.
            var objects = new List<string> { """{ "template": "templates/Fine.template.json" }""" };
            if (i % 3 == 0)
            {
                objects.Add("""{ "template": "templates/Broken.template.json" }""");
            }

            objects.Add(i switch
            {
                4 => """{ "name": "loader", "components": [ { "type": "EzSceneLoader", "m_SceneData": { "asset": "records/R.record.json" } } ] }""",
                7 => """{ "name": "old", "components": [ { "type": "ComponentAssetLinking.RopeGunLink" } ] }""",
                9 => """{ "name": "bad", "layer": 40 }""",
                _ => $$"""{ "name": "o{{i}}" }""",
            });
            content.Write(scenes[i], $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""");
        }
    }

    public void Dispose() => content.Dispose();

    private Engine MakeEngine() => new(new EngineOptions { ContentRoot = content.Root, ReadBuildList = false });

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    public void ACheckOnSeveralThreadsFindsWhatOneThreadFindsInTheSameOrder(bool hurried, int helpers)
    {
        var one = MakeEngine();
        var expected = one.Content.ValidateAll();
        var expectedWarnings = one.Content.Warnings.ToList();
        one.Shutdown();
        Assert.Contains(expected, e => e.File == "templates/Broken.template.json");
        Assert.Contains(expected, e => e.File == "records/R.record.json");
        Assert.Contains(expected, e => e.File == "build.json");
        Assert.Contains(expected, e => e.File == "notes.json");
        Assert.Contains(expected, e => e.File == "scenes/S10.scene.json");
        Assert.NotEmpty(expectedWarnings);

        // The threads race for the files: several runs give the fault a chance to show.
        for (var run = 0; run < 5; run++)
        {
            var check = new ContentCheck(MakeEngine, helpers);
            if (hurried)
            {
                check.Hurry();
            }

            Assert.Equal(expected, check.Run());
            Assert.Equal(expectedWarnings, check.Warnings);
            // A helper is brought in only while files are left, and a quick one can take them all first.
            Assert.InRange(check.HelpersStarted, hurried ? 1 : 0, hurried ? helpers : 0);
        }
    }

    [Fact]
    public void WhatTheLastStepFindsComesAfterTheFilesAndOnlyOnce()
    {
        var one = MakeEngine();
        var fileErrors = one.Content.ValidateAll();
        one.Shutdown();
        var extra = new ContentError("build.json", "", "the game wants more");
        var check = new ContentCheck(MakeEngine, 2, engine => new[] { extra, fileErrors[0] });
        check.Hurry();

        Assert.Equal(fileErrors.Append(extra), check.Run());
    }
}
