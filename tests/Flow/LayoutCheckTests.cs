/*
 * Runs LevelLayoutCheck over levels that have been given one known mistake and checks which object
 * gets the blame. Each test copies the game content to a temporary folder, parses a scene as JSON,
 * edits it in memory, writes it back and calls CheckAll for that level alone. An unedited case in
 * two of the theories, and a harmless edit in the third, must produce no errors. The edits rely on
 * object indexes and names in the shipped scenes, so rearranging levels 1, 6 or 8 can break these
 * tests without any change to the checks.
 */
using System.Text.Json.Nodes;
using Tetherfall.Platform.Content;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>
/// The layout checks of --validate on a copy of level 1 with one mistake each: the error names the
/// scene file and the JSON path of the object the designer placed, and the level as shipped passes.
/// </summary>
public sealed class LayoutCheckTests
{
    // Level 1's first rock (objects 37 and 38) with its enemy (39).
    private const int Rock = 37, RockBase = 38, FirstEnemy = 39;

    /// <summary>
    /// "[last]" and "[waypoints]" in the third column are only labels. Those indexes depend on the
    /// edited array, so the test replaces the text with the real path once the edit is made.
    /// </summary>
    public static TheoryData<string, string?, string> Mistakes => new()
    {
        // case, what the error says (null: no error), where
        { "as shipped", null, "" },
        { "an enemy placed 4 units up in the air", "has no ground under it", $"$.objects[{FirstEnemy}]" },
        { "a rock and its enemy moved 8 units away from the walk", "from the walk, beyond the 5", $"$.objects[{FirstEnemy}]" },
        { "a rock and its enemy moved beyond the fall zone", "outside the level's fall zone", $"$.objects[{FirstEnemy}]" },
        { "a barrel hanging in the air", "has no ground under it", "$.objects[last]" },
        { "the first bridge taken away", "cannot be reached on foot from the player's start", "$.objects[waypoints].children[last]" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachLayoutMistakeIsReportedAtTheObjectThatHasIt(string mistake, string? says, string where)
    {
        using var content = TempContent.CopyOfGameContent();
        var file = content.PathOf("scenes/Level1.scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!;
        var objects = scene["objects"]!.AsArray();
        switch (mistake)
        {
            case "an enemy placed 4 units up in the air":
                // Index 1 of a position is its height, so the enemy leaves the rock while the rock
                // stays where it was.
                objects[FirstEnemy]!["position"]![1] = 4.0;
                break;
            case "a rock and its enemy moved 8 units away from the walk":
                Shift(objects, 8f);
                break;
            case "a rock and its enemy moved beyond the fall zone":
                Shift(objects, 120f);
                break;
            case "a barrel hanging in the air":
                // The barrel is appended, so no other index moves and its own is Count - 1.
                objects.Add(new JsonObject { ["template"] = "templates/combat/Barrel.template.json", ["position"] = new JsonArray(0.0, 3.0, 5.0) });
                where = $"$.objects[{objects.Count - 1}]";
                break;
            case "the first bridge taken away":
                // Removing the bridge moves every later object down by one. The index of Waypoints
                // is therefore looked up afterwards, and the error is expected at its last child,
                // the end of the walk.
                objects.Remove(objects.First(o => (string?)o!["name"] == "Bridge 1"));
                var waypoints = objects.Select((o, i) => (o, i)).First(x => (string?)x.o!["name"] == "Waypoints");
                where = $"$.objects[{waypoints.i}].children[{waypoints.o!["children"]!.AsArray().Count - 1}]";
                break;
        }

        File.WriteAllText(file, scene.ToJsonString());

        var errors = LevelLayoutCheck.CheckAll(content.Root, new[] { "Level1" });

        if (says is null)
        {
            Assert.Empty(errors);
            return;
        }

        // Only errors with this text have to be single; the same mistake may cause others, which
        // are not looked at here.
        var found = Assert.Single(errors, e => e.Message.Contains(says, StringComparison.Ordinal));
        // The message is copied from the error that was found, so this compares just the file and
        // the JSON path.
        Assert.Equal(new ContentError("scenes/Level1.scene.json", where, found.Message), found);
    }

    // Level 6's first trapdoor (object 31), its right target's reference to the trapdoor emptied (or
    // the target made a tight-trap one, which needs no trapdoor but a tight trap), or its left leaf's
    // animator; a reference no kind needs (the door opener's message) stays quiet.
    [Theory]
    [InlineData("{\"path\": \"Right Target\", \"type\": \"Sibl\", \"trapGate\": null}", "'Right Target' in 'Trap Gate 1': Sibl.trapGate is empty")]
    [InlineData("{\"path\": \"Right Target\", \"type\": \"Sibl\", \"_myType\": \"Tigh\"}", "'Right Target' in 'Trap Gate 1': Sibl.trapTigh is empty")]
    [InlineData("{\"type\": \"TrapGate\", \"_leftAnimator\": null}", "'Trap Gate 1': TrapGate._leftAnimator is empty")]
    [InlineData("{\"path\": \"Right Target\", \"type\": \"Sibl\", \"_greenMat\": null}", null)]
    public void EmptyDesignerReferencesAreReportedAtThePlacedObject(string overrideJson, string? says)
    {
        using var content = TempContent.CopyOfGameContent();
        var file = content.PathOf("scenes/Level6.scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!;
        var gate = scene["objects"]![31]!;
        // Makes the test stop here with a clear failure if level 6 is rearranged and index 31
        // becomes another object.
        Assert.Equal("Trap Gate 1", gate["name"]!.GetValue<string>());
        // Replaces the whole list of overrides, so the gate has this one change and otherwise the
        // values of its template.
        gate["overrides"] = new JsonArray(JsonNode.Parse(overrideJson));
        File.WriteAllText(file, scene.ToJsonString());

        var errors = LevelLayoutCheck.CheckAll(content.Root, new[] { "Level6" });

        if (says is null)
        {
            Assert.Empty(errors);
            return;
        }

        // Unlike the level 1 test, no filter is used: the emptied reference must be the only thing
        // reported.
        var found = Assert.Single(errors);
        Assert.Equal("scenes/Level6.scene.json", found.File);
        Assert.Equal("$.objects[31]", found.JsonPath);
        Assert.StartsWith(says, found.Message, StringComparison.Ordinal);
    }

    // Level 8 ends at the ship: its running figures' start points must reach the door on foot.
    [Theory]
    [InlineData("as shipped", 0)]
    [InlineData("a wall across the landing pad", 5)]
    [InlineData("one start point out over the water", 1)]
    public void AShipEndingWhoseDoorAStartPointCannotReachIsReportedAtTheEnding(string mistake, int unreachable)
    {
        using var content = TempContent.CopyOfGameContent();
        var file = content.PathOf("scenes/Level8.scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!;
        var objects = scene["objects"]!.AsArray();
        var ending = objects.Select((o, i) => (o, i)).Single(x => (string?)x.o!["name"] == "Ship Ending");
        // The ending's z position. The fence and the lost point are placed relative to it, so they
        // follow if the ending is moved along the level.
        var middle = ending.o!["position"]![2]!.GetValue<double>();
        switch (mistake)
        {
            case "a wall across the landing pad":
                // Two dollar signs make {{ }} the interpolation, so single braces remain plain
                // JSON. The fence is scaled 14 wide and stands 0.6 before the ending's z, which
                // cuts off five start points.
                objects.Add(JsonNode.Parse($$"""{"name": "Fence", "position": [0.4, 1, {{middle - 0.6}}], "scale": [14, 2, 0.4], "components": [{"type": "BoxCollider"}]}"""));
                break;
            case "one start point out over the water":
                objects.Add(JsonNode.Parse($$"""{"name": "Lost Point", "position": [-12, 0, {{middle - 5}}]}"""));
                // The override leaves two start points. Start 1 can still reach the door, so the
                // lost point gives the one expected error.
                ending.o["overrides"] = JsonNode.Parse("""
                    [{"type": "SpaceShipEndingManager", "startPoints": [
                        {"ref": "Ship Ending/Start Points/Start 1", "component": "Transform"},
                        {"ref": "Lost Point", "component": "Transform"}]}]
                    """);
                break;
        }

        File.WriteAllText(file, scene.ToJsonString());

        var errors = LevelLayoutCheck.CheckAll(content.Root, new[] { "Level8" });

        // Each finding is placed at the start point's own object as the designer wrote it.
        Assert.Equal(unreachable, errors.Count);
        // A start point inside the ending's template has no entry of its own in the scene, so its
        // error sits at the ending. The lost point was appended as a separate object and is
        // reported there, at the last index.
        var at = unreachable == 1 ? $"$.objects[{objects.Count - 1}]" : $"$.objects[{ending.i}]";
        Assert.All(errors, e =>
        {
            Assert.Equal(new ContentError("scenes/Level8.scene.json", at, e.Message), e);
            Assert.Contains("of 'Ship Ending'", e.Message, StringComparison.Ordinal);
            Assert.Contains("cannot reach the ship's end point", e.Message, StringComparison.Ordinal);
        });
        if (unreachable == 1)
        {
            Assert.StartsWith("'Lost Point'", errors[0].Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Moves the rock, its base and the enemy sideways together. The enemy keeps its ground, so the
    /// distance to the walk or the fall zone is what gets reported, not a missing floor.
    /// </summary>
    private static void Shift(JsonArray objects, float x)
    {
        foreach (var i in new[] { Rock, RockBase, FirstEnemy })
        {
            var p = objects[i]!["position"]!;
            p[0] = p[0]!.GetValue<double>() + x;
        }
    }
}
