using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Services.Ads;
using Tetherfall.Platform.Services.Analytics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The real game from its first scene, with helpers that tap interface elements through the input layer.</summary>
public sealed class LevelRig : IDisposable
{
    public LevelRig(string? prefsPath = null, Action<AdMediation>? setUpAds = null, string? contentRoot = null)
    {
        T = new TestEngine(contentRoot ?? RepoPaths.Content, prefsPath);
        Ads = AdMediation.For(T.Engine);
        setUpAds?.Invoke(Ads);
        T.Engine.Scenes.LoadSceneImmediate(0);
        T.StepUntil(() => UiManager.instance.Alive(), 30);
        T.Step(2);
    }

    public TestEngine T { get; }

    public AdMediation Ads { get; }

    public string ActiveScene => T.Engine.Scenes.ActiveScene.Name;

    public GameManager Game => GameManager.instance!;

    public UiManager Ui => UiManager.instance!;

    public PlayerMovement Player => PlayerMovement.Instance!;

    public static SceneObject Get(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public Enemy Enemy(int n) => Get("Enemy " + n).GetComponent<Enemy>()!;

    /// <summary>Taps the middle of an interface element as a player would.</summary>
    public void Tap(string path)
    {
        T.Step();
        var rect = Get(path).RectTransform!.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, $"'{path}' is not laid out");
        T.Engine.Input.Press(rect.Center);
        T.Step();
        T.Engine.Input.Release();
        T.Step();
    }

    /// <summary>Taps play and lets the hand-over and the delayed walk start run.</summary>
    public void Play()
    {
        Tap("UiManager/StartPanel/Items/PlayButton");
        T.StepSeconds(0.6f);
    }

    public IEnumerable<string> Reported(string name) => AnalyticsService.For(T.Engine).Sent
        .Where(e => e.Name == name)
        .Select(e => string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}")));

    public void Dispose() => T.Dispose();
}
