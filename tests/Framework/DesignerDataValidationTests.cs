/*
 * Writes a small content folder with deliberate mistakes in a group and a loader, then validates
 * it. Each mistake must be reported with its file, its path and what is wrong.
 */
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Framework;

public sealed class DesignerDataValidationTests
{
    [Fact]
    public void GroupMembersAndLoaderEntriesOfTheWrongKindAreReportedWithTheirPaths()
    {
        using var content = new ContentFolder();
        content.Write("resources/level.record.json", """{ "type": "IntResource", "m_Key": { "m_ID": "level" } }""");
        content.Write("resources/event.record.json", """{ "type": "AssetEvent" }""");
        // Among m_Activatables, entry 0 names a fitting component, the null is allowed, and entry
        // 2 is refused because it points at the object itself. Among m_Resources only entry 0 is
        // valid; there a null is an error too, as it would cut off the entries after it.
        content.Write("scenes/Wrong.scene.json", """
            { "objects": [
              { "name": "Probe", "components": [ { "type": "ActivatableProbe" } ] },
              { "name": "Group", "components": [ { "type": "MultipleActivator", "m_Activatables": [
                  { "ref": "Probe", "component": "ActivatableProbe" }, null, { "ref": "Probe" } ] } ] },
              { "name": "Loader", "components": [ { "type": "ResourceLoader", "m_Resources": [
                  { "asset": "resources/level.record.json" }, null, { "asset": "resources/event.record.json" }, { "ref": "Probe" } ] } ] }
            ] }
            """);
        using var engine = new TestEngine(content.Root);

        var errors = engine.Engine.Content.ValidateAll().Select(e => e.ToString()).ToArray();

        // The whole array is compared, so an extra error, a missing one or a change of order fails
        // the test.
        Assert.Equal(
            new[]
            {
                "scenes/Wrong.scene.json: $.objects[1].components[0].m_Activatables[2]: 'Probe' (SceneObject) cannot be switched on and off (it is not an IActivatable)",
                "scenes/Wrong.scene.json: $.objects[2].components[0].m_Resources[1]: empty entry: the resources after it would not be loaded",
                "scenes/Wrong.scene.json: $.objects[2].components[0].m_Resources[2]: 'event' (AssetEvent) is not a storable resource record",
                "scenes/Wrong.scene.json: $.objects[2].components[0].m_Resources[3]: 'Probe' (SceneObject) is not a storable resource record",
            },
            errors);
    }
}
