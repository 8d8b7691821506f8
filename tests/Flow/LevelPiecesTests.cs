/*
 * Exercises separate parts of the level flow, each in its own test. The finish tasks and the scale
 * fitter run on a bare TestEngine with objects made by hand, while the panels, the power icons and
 * the walk through the catalogue need the whole game and use LevelRig. Time moves only when a test
 * steps the engine, so each check states what must have happened by that moment.
 */
using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using TransformUtilities;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>Smaller pieces of the level flow: finish tasks, the other panels, power icons and the scale fitter.</summary>
public class LevelPiecesTests
{
    /// <summary>
    /// Empty on purpose: routines need a component to run on, and this one adds no behaviour of its
    /// own.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void FinishTasksRunOneAfterAnotherIncludingOnesAddedOnTheWay()
    {
        using var t = new TestEngine();
        var host = new SceneObject("Host").AddComponent<Host>();
        t.Step();
        var order = new List<string>();
        var finish = new TaskEvent();
        finish.AddListener(() => order.Add("plain"));
        // The cast selects the overload that takes a task. A null task must be accepted and must
        // not stop the ones after it.
        finish.AddListener((Func<object?>?)null);
        // This task waits 0.5 s and the next only 0.1 s, so if they ran side by side "second"
        // would come first. It also adds another task while the queue is already running.
        finish.AddListener(() => host.StartRoutine(Mark(order, "first", 0.5f, () => finish.AddListener(() => host.StartRoutine(Mark(order, "added late", 0f, null))))));
        finish.AddListener(() => host.StartRoutine(Mark(order, "second", 0.1f, null)));

        finish.Invoke(host);
        // The plain listener has run by the time Invoke returns; the tasks still wait.
        Assert.Equal(new[] { "plain" }, order);
        // At 0.3 s "second" would be done had it started together with "first", so its absence
        // proves the tasks wait for each other.
        t.StepSeconds(0.3f);
        Assert.Equal(new[] { "plain" }, order);
        // At 0.8 s in total, "first" has ended at about 0.5 s, "second" at about 0.6 s, and the
        // late one right after it.
        t.StepSeconds(0.5f);
        Assert.Equal(new[] { "plain", "first", "second", "added late" }, order);
    }

    /// <summary>
    /// The callback runs before the routine ends, so a task added by it joins the queue while its
    /// own task is still the current one.
    /// </summary>
    private static IEnumerator Mark(List<string> order, string name, float wait, Action? then)
    {
        yield return new WaitForSeconds(wait);
        order.Add(name);
        then?.Invoke();
    }

    [Fact]
    public void OtherFinishIdsShowTheirPanelAndReportNothing()
    {
        using var rig = new LevelRig();
        rig.Play();
        rig.Ui.LevelFinish(3);
        rig.T.StepSeconds(0.3f);
        // The finish id is also the index of the panel that opens.
        Assert.True(rig.Ui.UiPanel[3]!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, rig.Ui.UiPanel[3]!.LocalScale);
        Assert.True(rig.Ui.FinishGame);
        Assert.Empty(rig.Reported("level_lose"));
        Assert.Empty(rig.Reported("level_finish"));

        // A finished level takes no bought power.
        rig.Game.ActivatePower(GameManager.GunPowerMode.MultiShot);
        Assert.False(rig.Game.isPowerEnabled);
    }

    [Fact]
    public void APowerShowsItsIconOnTheBarAndOnScreenAtItsScaleAndOffset()
    {
        using var rig = new LevelRig();
        rig.Play();
        rig.Game.ActivatePower(GameManager.GunPowerMode.Explosion);
        rig.T.Step(3);
        var ui = rig.Ui;
        Assert.Equal("images/bomb.png", ui._powerIcon!.SpriteFile);
        Assert.Equal("images/bomb.png", ui._haveSuperPowerIcon!.SpriteFile);
        var native = ui._powerIcon.Sprite!.Size;
        // The expected size and place are worked out from the sprite's own size, the stored rest
        // position and the configured scale and offset, so the test still holds when those
        // settings are tuned.
        Assert.Equal(native * ui.explosionPowerIcon.m_BarInfo.m_Scale, ui._powerIcon.RectTransform!.SizeDelta);
        Assert.Equal(ui._powerIconPosition + ui.explosionPowerIcon.m_BarInfo.m_Offset, ui._powerIcon.RectTransform.AnchoredPosition);

        // Spending the bar ends the power and the icon goes back to the lightning one.
        for (var i = 0; i < 3; i++)
        {
            rig.Game.PowerUse();
        }

        rig.T.Step(3);
        Assert.Equal("images/bolt.png", ui._powerIcon.SpriteFile);
    }

    [Fact]
    public void TheNextLevelAfterTheLastIsLevelOne()
    {
        using var rig = new LevelRig();
        var catalogue = EzScene.EzSceneLoader.CatalogueOf(rig.T.Engine.Content);
        var levels = catalogue.levelNames;
        // The rig starts on level 1, so each pass begins on the level before the one it names.
        foreach (var level in levels.Skip(1))
        {
            rig.Ui.LoadNextLevel();
            if (catalogue.SceneBefore(level) is { } workshop)
            {
                // A scene on the way opens first, and its end opens the level.
                rig.T.StepUntil(() => rig.ActiveScene == workshop, 120);
                EzScene.EzSceneLoader.LoadNextLevel();
            }

            rig.T.StepUntil(() => rig.ActiveScene == level, 120);
            // rig.Ui reads the current UiManager at each use; these frames let the new level
            // settle before the next pass asks it to switch.
            rig.T.Step(3);
        }

        // The loop has ended on the last level, so this call must wrap to the first and store 1.
        rig.Ui.LoadNextLevel();
        rig.T.StepUntil(() => rig.ActiveScene == levels[0], 120);
        Assert.Equal(1, Tetherfall.Platform.Storage.Preferences.GetInt(EzScene.EzSceneLoader.LastPlayedLevelKey));
    }

    [Theory]
    [InlineData(ScaleFitter.ScaleMode.ClosestEdge, 1.6f)]
    [InlineData(ScaleFitter.ScaleMode.CloseEdge, 1.6f)]
    [InlineData(ScaleFitter.ScaleMode.FarEdge, 2.4f)]
    [InlineData(ScaleFitter.ScaleMode.FarthestEdge, 2.4f)]
    public void TheFitterPicksAnEdgeByDistance(ScaleFitter.ScaleMode mode, float expected)
    {
        // A 100-wide element 20 right of the centre of a 200-wide parent: its edges meet the parent's
        // edges at scales ±1.6 (near pairings) and ±2.4 (far pairings); equal sizes settle on the positive one.
        using var t = new TestEngine();
        var parent = SceneObject.CreateWithRect("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(200, 100);
        var child = SceneObject.CreateWithRect("Child", parent).RectTransform!;
        child.SizeDelta = new Vector2(100, 50);
        child.AnchoredPosition = new Vector2(20, 0);
        // The child's half width is 50 and its centre is at 20. The right edge meets the parent's
        // right edge at (100 - 20) / 50 = 1.6, and the left edge meets the left one at (-100 - 20)
        // / -50 = 2.4. The crossed pairs give the negative values. The 4 is the number of decimals
        // compared.
        Assert.Equal(expected, ScaleFitter.Factor(child, parent, TransformAxes.RectXAxis, 1f, mode), 4);

        // An element with no width gives the neutral factor for every pairing.
        child.SizeDelta = new Vector2(0, 50);
        // No scale can move the edges of an element without width, so the result must be exactly 1
        // and not an infinite value.
        Assert.Equal(1f, ScaleFitter.Factor(child, parent, TransformAxes.RectXAxis, 1f, mode));
    }
}
