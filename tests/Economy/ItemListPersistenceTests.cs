/*
 * Runs a rope list through simulated restarts and checks which owned items and selection come
 * back. The constructor writes four rope materials, List writes a catalogue record over them, and
 * Run starts an engine on the same content folder and preference file. Disposing one engine and
 * calling Run again stands for closing and reopening the game. The last test writes the preference
 * file by hand before the engine starts, to feed in records the list could not have saved itself.
 */
using Data;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

/// <summary>The owned set and the selection survive restarts of the game, through a real preference file.</summary>
public sealed class ItemListPersistenceTests : IDisposable
{
    private readonly ContentFolder content = new();

    public ItemListPersistenceTests()
    {
        for (var i = 0; i < 4; i++)
        {
            // The red part encodes the index: 0, 40, 80 and 120 become 00, 28, 50 and 78, so a
            // loaded material shows which rope it is.
            content.Write($"records/ropes/Rope{i}.record.json", $$"""{ "type": "Material", "color": "#{{i * 40:X2}}2020" }""");
        }
    }

    public void Dispose() => content.Dispose();

    private TestEngine Run() => new(content.Root, content.PrefsPath);

    /// <summary>
    /// The options text is pasted between two JSON properties, so a non-empty value must end with a
    /// comma. The name serves as both file name and preference key, and the returned path is what
    /// LoadRecord takes.
    /// </summary>
    private string List(string name, string options = "")
        => content.Write($"records/{name}.record.json", $$"""
            {
              "type": "RopeList",
              "m_Key": { "m_ID": "{{name}}" },
              {{options}}
              "m_CurrentItems": { "m_InitialValue": { "m_CurrentItemIndex": 1, "m_BoughtItems": { "m_Indices": [0, 1] } } },
              "items": [
                { "asset": "records/ropes/Rope0.record.json" }, { "asset": "records/ropes/Rope1.record.json" },
                { "asset": "records/ropes/Rope2.record.json" }, { "asset": "records/ropes/Rope3.record.json" }
              ]
            }
            """);

    [Fact]
    public void AFirstRunStoresTheDesignerStartRecordAndLaterRunsStartFromWhatWasBoughtAndSelected()
    {
        var path = List("ropes");
        using (var first = Run())
        {
            var list = first.Engine.Content.LoadRecord<RopeList>(path);
            // Loading alone has already written the start record, before any change or save.
            Assert.Equal("""{"m_CurrentItemIndex":1,"m_BoughtItems":{"m_Indices":[0,1]}}""", Preferences.GetString("ropes"));

            list.AddItem(3);
            list.SetCurrentItemIndex(3);
            list.Save();
            // Added after the explicit Save, so finding item 2 in the second run shows that
            // auto-save stored it.
            list.AddItem(2);
        }

        using (var second = Run())
        {
            var list = second.Engine.Content.LoadRecord<RopeList>(path);
            Assert.Equal(3, list.GetCurrentItemIndex());
            Assert.Equal(new[] { 0, 1, 3, 2 }, list.BoughtItemIndices);
            Assert.Same(list.items[3], list.GetCurrentItem());
            // The first seven characters are # and the red, green and blue digits; 78 is rope 3.
            Assert.Equal("#782020", list.GetCurrentItem().color.ToHex()[..7]);
            Assert.Empty(second.Log.Errors);
        }
    }

    [Fact]
    public void WithoutAutoSaveOnlyAnExplicitSaveReachesTheNextRun()
    {
        var path = List("manual", """ "m_InitializeOptions": { "m_AutoLoad": true, "m_AutoSave": false }, """);
        using (var first = Run())
        {
            var list = first.Engine.Content.LoadRecord<RopeList>(path);
            list.AddItem(2);
            list.Save();
            // Comes after the last Save with auto-save off, so it is lost: the next run has item 2
            // owned but is back at selection 1.
            list.SetCurrentItemIndex(2);
        }

        using var second = Run();
        var again = second.Engine.Content.LoadRecord<RopeList>(path);
        Assert.Equal(1, again.GetCurrentItemIndex());
        Assert.Equal(new[] { 0, 1, 2 }, again.BoughtItemIndices);
    }

    /// <summary>A stored record the catalogue of four cannot hold is repaired on load, with one warning naming the key and the stored text.</summary>
    [Theory]
    [InlineData("""{"m_CurrentItemIndex":99,"m_BoughtItems":{"m_Indices":[0,2]}}""", 0, new[] { 0, 2 })]
    [InlineData("""{"m_CurrentItemIndex":-1,"m_BoughtItems":{"m_Indices":[0]}}""", 0, new[] { 0 })]
    [InlineData("""{"m_CurrentItemIndex":2,"m_BoughtItems":{"m_Indices":[0,-3,2,40,2]}}""", 2, new[] { 0, 2 })]
    [InlineData("""{"m_CurrentItemIndex":4,"m_BoughtItems":null}""", 0, new int[0])]
    public void AStoredRecordOutsideTheCatalogueIsRepairedOnLoadWithOneWarning(string stored, int current, int[] owned)
    {
        // In the third case -3 and 40 are outside 0 to 3 and the second 2 is a repeat, so
        // [0,-3,2,40,2] becomes [0,2] and selection 2 stays. Selections 99, -1 and 4 fall back to
        // 0, and that item is not added to the owned set, as the null case shows.
        var path = List("ropes");
        Directory.CreateDirectory(Path.GetDirectoryName(content.PrefsPath)!);
        // The list's record is kept as a string inside the preference JSON, so it is serialised
        // once more to escape its quotes. The file must be in place before Run creates the engine.
        File.WriteAllText(content.PrefsPath, "{\"format\":1,\"entries\":{\"ropes\":{\"string\":" + System.Text.Json.JsonSerializer.Serialize(stored) + "}}}");
        using var run = Run();
        var list = run.Engine.Content.LoadRecord<RopeList>(path);

        Assert.Equal(current, list.GetCurrentItemIndex());
        Assert.Equal(owned, list.BoughtItemIndices);
        Assert.Same(list.items[current], list.GetCurrentItem());
        // Several faults in one record still give a single warning.
        var warning = Assert.Single(run.Log.Warnings);
        Assert.Contains("\"ropes\"", warning);
        Assert.Contains(stored, warning);
        Assert.Empty(run.Log.Errors);
    }
}
