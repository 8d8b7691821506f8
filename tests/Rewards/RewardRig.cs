using System.Text.Json.Nodes;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Tests.Flow;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rewards;

/// <summary>
/// The real level rig opened at a chosen level with chosen saved values. The game ships two levels, so
/// the content is copied with the catalogue made four long (levels 3 and 4 repeat 1 and 2): the gun
/// bar needs four won levels to fill.
/// </summary>
public sealed class RewardRig : IDisposable
{
    private static readonly Lazy<string> LongContent = new(MakeLongContent);

    private readonly string prefsPath;

    public RewardRig(int level = 1, IReadOnlyDictionary<string, int>? ints = null, Action<AdMediation>? setUpAds = null)
    {
        prefsPath = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefsPath)!);
        var entries = new JsonObject { ["LastPlayedLevelKey"] = new JsonObject { ["int"] = level } };
        foreach (var (key, value) in ints ?? new Dictionary<string, int>())
        {
            entries[key] = new JsonObject { ["int"] = value };
        }

        File.WriteAllText(prefsPath, new JsonObject { ["format"] = 1, ["entries"] = entries }.ToJsonString());
        Rig = new LevelRig(prefsPath, setUpAds, LongContent.Value);
    }

    public LevelRig Rig { get; }

    public TestEngine T => Rig.T;

    public LevelEndPanel Panel => Rig.Ui.levelEndPanel!;

    /// <summary>Plays the level, downs every enemy and waits for the level end panel.</summary>
    public void WinLevel()
    {
        T.StepSeconds(1f);
        Rig.Play();
        foreach (var enemy in SceneObject.FindAll<Enemy>())
        {
            enemy.StartDying();
        }

        T.StepUntil(() => Rig.Ui.FinishGame, 1800);
        T.StepUntil(() => Panel.SceneObject.ActiveSelf || T.Log.Errors.Any(), 10);
        Assert.Empty(T.Log.Errors);
    }

    /// <summary>Wins the level and waits for the bar to fill and the coin buttons to show.</summary>
    public void WinToCoinButtons()
    {
        WinLevel();
        T.StepUntil(() => Panel.m_CoinButtonsPanel!.SceneObject.ActiveSelf, 200);
    }

    /// <summary>Taps an object by its component (inactive parents make path lookups miss it).</summary>
    public void Tap(Component c)
    {
        T.Step();
        var rect = c.SceneObject.RectTransform!.ScreenRect;
        Assert.True(c.SceneObject.ActiveInHierarchy && rect.Width > 0, $"'{c.SceneObject.Name}' is not on screen");
        T.Engine.Input.Press(rect.Center);
        T.Step();
        T.Engine.Input.Release();
        T.Step();
    }

    public void Dispose()
    {
        Rig.Dispose();
        File.Delete(prefsPath);
    }

    private static string MakeLongContent()
    {
        var root = Path.Combine(Path.GetTempPath(), "tetherfall-tests", "long-content-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(RepoPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var build = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "build.json")))!;
        build["scenes"] = new JsonArray("scenes/Startup.scene.json", "scenes/Level1.scene.json", "scenes/Level2.scene.json", "scenes/Level3.scene.json", "scenes/Level4.scene.json");
        File.WriteAllText(Path.Combine(root, "build.json"), build.ToJsonString());
        var catalogue = Path.Combine(root, "records/EzSceneData.record.json");
        var levels = JsonNode.Parse(File.ReadAllText(catalogue))!;
        levels["sceneNames"] = new JsonArray("Startup", "Level1", "Level2", "Level3", "Level4");
        levels["levelNames"] = new JsonArray("Level1", "Level2", "Level3", "Level4");
        levels.AsObject().Remove("betweenLevels");
        File.WriteAllText(catalogue, levels.ToJsonString());
        return root;
    }
}
