/*
 * Reloads a running engine against a disposable copy of the game content, whose scene files the
 * tests edit as text after the level has opened. A reload that works returns a new engine, which
 * is then Engine.Current; one that fails returns null, logs why and leaves the old engine current.
 * The last test starts no engine: it lays out a small folder tree and checks which content folder
 * ContentFolder.Find picks.
 */
using Data;
using Tetherfall.App;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Tetherfall.Platform.Storage;

namespace Tetherfall.Tests.Flow;

/// <summary>
/// F5's reload: the open level starts over from what is on disk now, and the player's preferences carry
/// on, those not yet written to disk too; broken content leaves the running level as it was.
/// </summary>
public sealed class LiveReloadTests
{
    // A preference file, and preferences kept in memory only (as when the file cannot be written).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReloadOpensTheEditedLevelAndKeepsThePreferences(bool onDisk)
    {
        using var content = TempContent.CopyOfGameContent();
        // The file sits beside the content copy and takes its name from it, so it is no part of
        // the content and has to be deleted by hand at the end.
        var prefs = onDisk ? content.PathOf("../" + Path.GetFileName(content.Root) + "-prefs.json") : null;
        using var test = new TestEngine(content.Root, prefs);
        var engine = test.Engine;
        engine.Scenes.LoadSceneImmediate(engine.Scenes.BuildIndexOf("Level2"));
        test.Step(5);
        CoinBalance.Set(1234);
        // Nothing saves between here and the reload, so without a file the values can only arrive
        // if they are carried over in memory.
        engine.Preferences.SetString("unsaved", "kept");

        var scene = content.PathOf("scenes/Level2.scene.json");
        // Replace matches the exact text, spacing included. If the level's own colour changes,
        // nothing is replaced and the colour check below fails.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"clearColor\": \"#F4C28F\"", "\"clearColor\": \"#102030\"", StringComparison.Ordinal));

        var next = LiveReload.Reload(engine);
        try
        {
            Assert.NotNull(next);
            Assert.Same(next, Engine.Current);
            next.Frame(TestEngine.FrameTime);
            Assert.Equal("Level2", next.Scenes.ActiveScene.Name);
            Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), next.Scenes.ActiveScene.ClearColor);
            Assert.Equal(1234, CoinBalance.Get());
            Assert.Equal("kept", Preferences.GetString("unsaved"));

            // What the old engine wrote at its end is on disk for the next start of the game.
            if (prefs is not null)
            {
                Assert.Contains("1234", File.ReadAllText(prefs), StringComparison.Ordinal);
            }
        }
        finally
        {
            // The reload may have returned null. The shutdown comes before the delete, so nothing
            // written at the engine's end can bring the file back.
            next?.Shutdown();
            if (prefs is not null)
            {
                File.Delete(prefs);
            }
        }
    }

    [Fact]
    public void BrokenContentIsReportedAndTheLevelPlaysOn()
    {
        using var content = TempContent.CopyOfGameContent();
        using var test = new TestEngine(content.Root);
        var engine = test.Engine;
        engine.Scenes.LoadSceneImmediate(engine.Scenes.BuildIndexOf("Level1"));
        test.Step(2);
        var scene = content.PathOf("scenes/Level1.scene.json");
        // The file is still valid JSON with a number where a colour string belongs, so the error
        // can name the exact property, $.clearColor.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"clearColor\": \"#8FD3F4\"", "\"clearColor\": 7", StringComparison.Ordinal));

        Assert.Null(LiveReload.Reload(engine));

        Assert.Same(engine, Engine.Current);
        test.Step(2);
        Assert.Equal("Level1", engine.Scenes.ActiveScene.Name);
        Assert.Contains(test.Log.Errors, l => l.Contains("scenes/Level1.scene.json: $.clearColor", StringComparison.Ordinal));
        Assert.Contains(test.Log.Errors, l => l.Contains("nothing was reloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void ContentIsFoundInTheCheckoutBeforeTheCopyNextToTheProgram()
    {
        using var tree = new TempContent();
        tree.Write("checkout/content/build.json", "{}").Write("checkout/game/bin/Debug/content/build.json", "{}").Write("checkout/Tetherfall.slnx", "");
        tree.Write("installed/content/build.json", "{}");
        var built = tree.PathOf("checkout/game/bin/Debug");

        Assert.Equal(tree.PathOf("checkout/content"), ContentFolder.Find(null, built));
        Assert.Equal(tree.PathOf("installed/content"), ContentFolder.Find(null, tree.PathOf("installed")));
        // A folder named outright wins over the search, although nothing was written there; with
        // neither a name nor any content to find, as for "bare", the answer is null.
        Assert.Equal(tree.PathOf("elsewhere"), ContentFolder.Find(tree.PathOf("elsewhere"), built));
        Assert.Null(ContentFolder.Find(null, tree.PathOf("bare")));
    }
}
