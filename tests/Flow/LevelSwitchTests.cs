using EzScene;
using Slicing;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>A level switch builds the next level behind the fade and still runs in the order a player sees.</summary>
public class LevelSwitchTests
{
    [Theory]
    [InlineData("next level", "Level2")]
    [InlineData("retry", "Level1")]
    [InlineData("restart button", "Level1")]
    public void TheNextLevelIsBuiltBehindTheFadeAndOpensPausedOnItsStartScreenAfterTheFadeAndTheSave(string how, string opens)
    {
        using var rig = new LevelRig();
        rig.Play();
        var scenes = rig.T.Engine.Scenes;
        var target = scenes.BuildIndexOf(opens);
        var order = new List<string>();
        FadeManager.instance!.OnFadeOut += () => order.Add($"faded out, {rig.ActiveScene} on screen, next built {scenes.PreparedFraction(target):0.0}");
        scenes.SceneUnloaded += s => order.Add("unloaded " + s.Name);
        scenes.SceneLoaded += (s, _) => order.Add("loaded " + s.Name);
        void NoteSave()
        {
            if (!order.Contains("power saved 7") && Preferences.GetInt(GameManager.PowerLeftKey) == 7)
            {
                order.Add("power saved 7");
            }
        }

        // The bar's points are saved when the fade starts (for the button, once its press has played out), before anything else happens.
        rig.Game.powerLeft = 7;
        switch (how)
        {
            case "retry":
                rig.Ui.ReloadLevel();
                break;
            case "restart button":
                rig.Tap("UiManager/InPlayPanel/RestartButton");
                break;
            default:
                rig.Ui.LoadNextLevel();
                break;
        }

        NoteSave();
        var fractions = new List<float>();
        rig.T.StepUntil(() =>
        {
            NoteSave();
            fractions.Add(scenes.PreparedFraction(target));
            return order.Contains("loaded " + opens);
        }, 120);
        rig.T.Step(2);

        Assert.Equal(new[] { "power saved 7", "faded out, Level1 on screen, next built 1.0", "unloaded Level1", "loaded " + opens }, order);

        // Built over several frames while the screen darkened, not in the frame of the switch.
        Assert.True(fractions.Count(f => f is > 0f and < 1f) >= 5, string.Join(", ", fractions));
        Assert.Equal(opens, rig.ActiveScene);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Game.pause);
        Assert.False(rig.Game.IsGameRunning);
        Assert.True(LevelRig.Get("UiManager/StartPanel").ActiveSelf);
        Assert.Equal(7, Preferences.GetInt(GameManager.PowerLeftKey));
    }

    /// <summary>
    /// The way through the sword's workshop: into it from the level before, and out of it, once the sword is made,
    /// into the level it stands before, each built behind the fade and switched in after it.
    /// </summary>
    [Fact]
    public void TheWorkshopAndTheLevelAfterItAreEachBuiltBehindTheFadeAndTheLevelOpensPausedAfterTheSwordIsSaved()
    {
        using var t = new TestEngine(RepoPaths.Content);
        Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, 10);
        t.Engine.Scenes.LoadSceneImmediate(0);
        t.StepUntil(() => UiManager.instance.Alive() && t.Engine.Scenes.ActiveScene.Name == "Level10", 60);
        t.Step(2);
        var scenes = t.Engine.Scenes;
        var order = new List<string>();
        var fractions = new List<float>();
        scenes.SceneUnloaded += s => order.Add("unloaded " + s.Name);
        scenes.SceneLoaded += (s, _) =>
        {
            order.Add("loaded " + s.Name);
            if (s.Name == "SwordAssembly" && FadeManager.instance is { } fade)
            {
                fade.OnFadeOut += () => order.Add($"faded out, {scenes.ActiveScene.Name} on screen, next built {scenes.PreparedFraction(scenes.BuildIndexOf("Level11")):0.0}");
            }
        };
        FadeManager.instance!.OnFadeOut += () => order.Add($"faded out, Level10 on screen, next built {scenes.PreparedFraction(scenes.BuildIndexOf("SwordAssembly")):0.0}");

        UiManager.instance!.LoadNextLevel();
        t.StepUntil(() => scenes.ActiveScene.Name == "SwordAssembly", 120);
        var intoWorkshop = order.ToList();
        order.Clear();

        // The bot makes the sword as a player would; the sword is saved before the screen darkens.
        var bot = new AutoplayBot(t.Engine, 11, 11, seed: 11);
        var controller = SceneObject.FindFirst<AssembleMiniGameController>()!;
        controller.OnEnd.AddListener(() => order.Add("sword saved " + (Preferences.GetString(SwordAssembly.DiamondKey) != "")));
        t.StepUntil(() =>
        {
            bot.AfterFrame();
            fractions.Add(scenes.PreparedFraction(scenes.BuildIndexOf("Level11")));
            return order.Contains("loaded Level11");
        }, 60 * 60);
        t.Step(2);

        Assert.Equal(new[] { "faded out, Level10 on screen, next built 1.0", "unloaded Level10", "loaded SwordAssembly" }, intoWorkshop);
        Assert.Equal(new[] { "sword saved True", "faded out, SwordAssembly on screen, next built 1.0", "unloaded SwordAssembly", "loaded Level11" }, order);

        // Built over several frames while the screen darkened, not in the frame of the switch.
        Assert.True(fractions.Count(f => f is > 0f and < 1f) >= 5, string.Join(", ", fractions));
        Assert.Equal("Level11", scenes.ActiveScene.Name);
        Assert.Equal(11, Preferences.GetInt(EzSceneLoader.LastPlayedLevelKey));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameManager.instance!.pause);
        Assert.False(GameManager.instance.IsGameRunning);
        Assert.True(LevelRig.Get("UiManager/StartPanel").ActiveSelf);
        Assert.Empty(t.Log.Errors);
    }
}
