/*
 * Loads sound content, and a few faulty files, through a real engine and looks at the objects that
 * come out. Each test writes its files, opens a TestEngine on the folder, loads scene 0 or asks
 * for a template or record, and then finds the results by name through SceneObject. Together they
 * pin down what is shared and what is copied: records are handed out as one object, while
 * templates are kept and copied, so a change to an instance must not reach the template. They also
 * check that references land in the right copy and that an edited scene file is read anew.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

public class ContentLoadingTests
{
    // Once the game's start-up check is done, templates and records are read on pooled buffers and not kept:
    // what is built from them must be whole, and a scene loaded again reads its file again.
    [Fact]
    public void TemplatesRecordsAndScenesReadWithoutKeepingTheirParseAreWhole()
    {
        // The template has a child, a vector, a string and an inner reference, so that several
        // kinds of value have to outlive the buffer they were parsed from.
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("records/Red.record.json", """{ "type": "Material", "color": "#FF0000" }""")
            .Write("templates/T.template.json", """
                { "name": "T", "children": [ { "name": "Body", "position": [1, 2, 3], "components": [ { "type": "Recorder", "Label": "body" } ] } ],
                  "components": [ { "type": "Holder", "target": { "ref": "./Body" } } ] }
                """)
            .Write("scenes/S.scene.json", """{ "objects": [ { "template": "templates/T.template.json", "name": "Copy" } ] }""");
        // The setting is static and so shared with other tests. It is remembered here and put back
        // in the finally block, even when an assertion fails.
        var before = Tetherfall.Platform.Content.ContentLoader.KeepParsedFiles;
        Tetherfall.Platform.Content.ContentLoader.KeepParsedFiles = false;
        try
        {
            // Made after the setting is switched off, and disposed at the end of the try block,
            // before the old value returns.
            using var t = new TestEngine(content.Root);
            var red = t.Engine.Content.LoadRecord<Tetherfall.Platform.Rendering.Material>("records/Red.record.json");
            // The expected colour comes from the same text by way of Color itself, so the test
            // does not depend on how channels are stored.
            Assert.True(Color.TryParseHex("#FF0000", out var wanted));
            Assert.Equal(wanted, red.color);
            // The second load needs the scene file again although no parse was kept, and must
            // build the same whole objects.
            for (var load = 0; load < 2; load++)
            {
                t.Engine.Scenes.LoadSceneImmediate(0);
                var copy = SceneObject.Find("Copy")!;
                var body = copy.Transform.Find("Body")!;
                Assert.Equal(new Vector3(1, 2, 3), body.LocalPosition);
                Assert.Equal("body", body.SceneObject.GetComponent<Recorder>()!.Label);
                // The reference must lead to the very child of this copy, not to an equal one in
                // the template or in the previous load.
                Assert.Same(body, copy.GetComponent<Holder>()!.target);
            }
        }
        finally
        {
            Tetherfall.Platform.Content.ContentLoader.KeepParsedFiles = before;
        }
    }

    [Fact]
    public void TemplateInstancesTakeOverridesAndReferencesResolveAcrossTheFile()
    {
        // Watcher stands ahead of Enemy 2 in the file and refers into it, so references can be
        // settled only after the objects they name exist.
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Enemy.template.json", """
                { "name": "Enemy", "tag": "Enemy", "children": [ { "name": "Body", "components": [ { "type": "Recorder", "Label": "body" } ] } ],
                  "components": [ { "type": "Holder", "target": { "ref": "./Body" } } ] }
                """)
            .Write("scenes/S.scene.json", """
                { "objects": [
                  { "name": "Watcher", "components": [ { "type": "Holder", "target": { "ref": "Enemy 2/Body" }, "mode": "On" } ] },
                  { "template": "templates/Enemy.template.json", "name": "Enemy 2", "position": [4, 0, 9], "rotation": [0, 90, 0],
                    "overrides": [ { "path": "Body", "type": "Recorder", "Label": "changed" } ] },
                  { "template": "templates/Enemy.template.json", "name": "Enemy 3", "active": false }
                ] }
                """);
        using var t = new TestEngine(content.Root);
        t.Engine.Scenes.LoadSceneImmediate(0);

        var enemy2 = SceneObject.Find("Enemy 2")!;
        // The scene gives a name but no tag, so the tag comes from the template.
        Assert.Equal("Enemy", enemy2.Tag);
        // The instance has no parent, so its world position is the one written in the scene.
        Assert.Equal(new Vector3(4, 0, 9), enemy2.Transform.Position);
        var body = enemy2.Transform.Find("Body")!;
        // The override's path is relative to the instance, so "Body" is the child of Enemy 2 and
        // not an object of the scene.
        Assert.Equal("changed", body.SceneObject.GetComponent<Recorder>()!.Label);

        // The template's own inner reference points at the instance's child, not the template's.
        Assert.Same(body, enemy2.GetComponent<Holder>()!.target);
        var watcher = SceneObject.Find("Watcher")!.GetComponent<Holder>()!;
        Assert.Same(body, watcher.target);
        Assert.Equal(HolderMode.On, watcher.mode);

        // Find passes over objects that are switched off, so Enemy 3 was built but is not found by
        // name.
        Assert.Null(SceneObject.Find("Enemy 3"));
        // Watcher and Enemy 2 are active; Enemy 3 makes the third in the next count. The template
        // has a Holder too, and it would show up as a fourth if the cached template were part of
        // the scene.
        Assert.Equal(2, SceneObject.FindAll<Holder>(includeInactive: false).Length);
        Assert.Equal(3, SceneObject.FindAll<Holder>(includeInactive: true).Length);

        // The cached template itself never came alive.
        var template = t.Engine.Content.LoadTemplate("templates/Enemy.template.json");
        Assert.Null(template.Scene);
        // Still "body" although Enemy 2 was changed, which shows that the override was applied to
        // a copy.
        Assert.Equal("body", template.Transform.Find("Body")!.SceneObject.GetComponent<Recorder>()!.Label);
    }

    [Fact]
    public void ASceneFileIsReadAgainWhenItChangedOnDiskAndItsErrorsAreReportedEachTime()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json").Write("scenes/S.scene.json", """{ "objects": [ { "name": "First" } ] }""");
        // Each engine has its own block, so it is gone before the file is changed and the next one
        // starts.
        using (var t = new TestEngine(content.Root))
        {
            t.Engine.Scenes.LoadSceneImmediate(0);
            // A repeat load of an unchanged file must work as well as the first.
            t.Engine.Scenes.LoadSceneImmediate(0);
            Assert.NotNull(SceneObject.Find("First"));
        }

        // Another engine of the same run, after the designer saved the file: the new text counts.
        content.Write("scenes/S.scene.json", """{ "objects": [ { "name": "Second one" } ] }""");
        // Two writes close together could carry the same time on a file system with coarse stamps.
        // Moving this one a minute ahead makes the change plain.
        File.SetLastWriteTimeUtc(content.PathOf("scenes/S.scene.json"), DateTime.UtcNow.AddMinutes(1));
        using (var t = new TestEngine(content.Root))
        {
            t.Engine.Scenes.LoadSceneImmediate(0);
            Assert.Null(SceneObject.Find("First"));
            Assert.NotNull(SceneObject.Find("Second one"));
        }

        // A file with a key given twice is never kept as sound: each load says so again.
        content.Write("scenes/S.scene.json", """{ "objects": [ { "name": "A", "name": "B" } ] }""");
        using (var t = new TestEngine(content.Root))
        {
            // The same engine loads it twice: a first failure must not leave behind a parse that
            // the second load accepts without a word.
            for (var i = 0; i < 2; i++)
            {
                var e = Assert.Throws<Tetherfall.Platform.Content.ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
                Assert.Contains("given twice", e.Message);
            }
        }
    }

    [Fact]
    public void RecordsAreLoadedOnceAndShared()
    {
        using var content = new TempContent();
        content.Build().Write("records/Levels.record.json", """{ "type": "EzSceneData", "levelNames": ["L1", "L2"] }""");
        using var t = new TestEngine(content.Root);
        var a = t.Engine.Content.LoadRecord<EzScene.EzSceneData>("records/Levels.record.json");
        var b = t.Engine.Content.LoadRecord<EzScene.EzSceneData>("records/Levels.record.json");
        // One object for both callers, so a change made through one of them is seen by the other.
        Assert.Same(a, b);
        // The record has no name in its JSON; it takes the file name without .record.json.
        Assert.Equal("Levels", a.Name);
        Assert.Equal(new[] { "L1", "L2" }, a.levelNames);
    }

    [Fact]
    public void EnabledFlagsApplyToBehavioursAndToOtherSwitchableComponents()
    {
        using var content = new TempContent();
        // Three components carry the flag, but a Transform cannot be switched off, so object b is
        // there to cause the error.
        content.Build("scenes/S.scene.json").Write("scenes/S.scene.json", """
            { "objects": [ { "name": "a", "components": [
              { "type": "Recorder", "enabled": false },
              { "type": "BoxCollider", "enabled": false } ] },
              { "name": "b", "components": [ { "type": "Transform", "enabled": false } ] } ] }
            """);
        using var t = new TestEngine(content.Root);
        var e = Assert.Throws<Tetherfall.Platform.Content.ContentException>(() => t.Engine.Scenes.LoadSceneImmediate(0));
        // Exactly one error, so the flags on Recorder and BoxCollider were accepted.
        Assert.Single(e.Errors);

        // The same objects without b, so that the scene loads and the flags can be read back.
        content.Write("scenes/S.scene.json", """
            { "objects": [ { "name": "a", "components": [ { "type": "Recorder", "enabled": false }, { "type": "BoxCollider", "enabled": false } ] } ] }
            """);
        using var t2 = new TestEngine(content.Root);
        t2.Engine.Scenes.LoadSceneImmediate(0);
        var a = SceneObject.Find("a")!;
        // GetComponent still finds a component that is switched off; the flag does not remove it.
        Assert.False(a.GetComponent<Recorder>()!.Enabled);
        Assert.False(a.GetComponent<Tetherfall.Platform.Physics.BoxCollider>()!.Enabled);
    }
}

/// <summary>
/// Covers the active flag in an override, which acts on a whole object of the template and so needs
/// a path but no component type.
/// </summary>
public class ContentOverrideActiveTests
{
    [Fact]
    public void AnOverrideSwitchesAPartOfATemplateOffAndABadFlagIsAnError()
    {
        using var content = new TempContent();
        content.Build("scenes/S.scene.json")
            .Write("templates/Rig.template.json", """
                { "name": "Rig", "children": [ { "name": "Gun", "components": [ { "type": "Recorder" } ] }, { "name": "Eye" } ] }
                """)
            .Write("scenes/S.scene.json", """
                { "objects": [ { "template": "templates/Rig.template.json", "overrides": [ { "path": "Gun", "active": false } ] } ] }
                """);
        // A block of its own, so this engine is disposed before the scene file is rewritten below.
        using (var t = new TestEngine(content.Root))
        {
            t.Engine.Scenes.LoadSceneImmediate(0);
            // The scene gives the instance no name, so it keeps the template's.
            var rig = SceneObject.Find("Rig")!;
            // Transform.Find reaches a child that is switched off, unlike SceneObject.Find, so the
            // part can still be looked up here.
            Assert.False(rig.Transform.Find("Gun")!.SceneObject.ActiveSelf);
            // The sibling stays active, which shows that the override touched Gun and not the
            // whole rig.
            Assert.True(rig.Transform.Find("Eye")!.SceneObject.ActiveInHierarchy);
            // The sole Recorder sits on Gun, so leaving out inactive objects leaves nothing.
            Assert.Empty(SceneObject.FindAll<Recorder>(includeInactive: false));

            // The cached template keeps its part switched on for the next instance.
            Assert.True(t.Engine.Content.LoadTemplate("templates/Rig.template.json").Transform.Find("Gun")!.SceneObject.ActiveSelf);
        }

        // "no" is a string and not a JSON true or false, so it must be refused and not read as
        // either.
        content.Write("scenes/S.scene.json", """
            { "objects": [ { "template": "templates/Rig.template.json", "overrides": [ { "path": "Gun", "active": "no" } ] } ] }
            """);
        using var t2 = new TestEngine(content.Root);
        var e = Assert.Throws<Tetherfall.Platform.Content.ContentException>(() => t2.Engine.Scenes.LoadSceneImmediate(0));
        // The path names the entry by its index in the overrides list and then the key.
        Assert.Contains(e.Errors, err => err.ToString().Contains("overrides[0].active", StringComparison.Ordinal));
    }
}
