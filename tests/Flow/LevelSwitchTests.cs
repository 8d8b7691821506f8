using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>A level switch builds the next level behind the fade and still runs in the order a player sees.</summary>
public class LevelSwitchTests
{
    [Theory]
    [InlineData(false, "Level2")]
    [InlineData(true, "Level1")]
    public void TheNextLevelIsBuiltBehindTheFadeAndOpensPausedOnItsStartScreenAfterTheFadeAndTheSave(bool retry, string opens)
    {
        using var rig = new LevelRig();
        rig.Play();
        var scenes = rig.T.Engine.Scenes;
        var target = scenes.BuildIndexOf(opens);
        var order = new List<string>();
        FadeManager.instance!.OnFadeOut += () => order.Add($"faded out, {rig.ActiveScene} on screen, next built {scenes.PreparedFraction(target):0.0}");
        scenes.SceneUnloaded += s => order.Add("unloaded " + s.Name);
        scenes.SceneLoaded += (s, _) => order.Add("loaded " + s.Name);

        // The bar's points are saved when the fade starts, before anything else happens.
        rig.Game.powerLeft = 7;
        if (retry)
        {
            rig.Ui.ReloadLevel();
        }
        else
        {
            rig.Ui.LoadNextLevel();
        }

        order.Add($"power saved {Preferences.GetInt(GameManager.PowerLeftKey)}");
        var fractions = new List<float>();
        rig.T.StepUntil(() =>
        {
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
}
