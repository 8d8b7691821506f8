using System.Collections;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Interface;

/// <summary>
/// An arcade level: a timed run in which enemies keep spawning and every one killed pays its coins. When
/// the clock runs out the player may buy extra time once with a video; then the run's coins are added to
/// the balance and the next level opens.
/// </summary>
public sealed class ArcadeController : Behaviour
{
    public static ArcadeController? Current;

    public SceneObject? m_ContinuePanel;

    public EnemySpawner? m_EnemySpawner;

    public ClockTimer? m_ClockTimer;

    public RopeGunAssetLink? m_PlayerRopeGun;

    public Button? m_ContinueButton;

    public Button? m_SkipButton;

    public float m_NormalRoundTime = 15f;

    public float m_ExtraRoundTime = 10f;

    /// <summary>Seconds of real time from the finish to the next level.</summary>
    public float m_NextLevelDelay = 3f;

    [NotStored]
    public int m_CollectedCoins;

    [NotStored]
    public bool m_HasExtraTimeEnabled;

    [NotStored]
    private bool finished;

    [NotStored]
    private bool running;

    [NotStored]
    private readonly ClickHooks clicks = new();

    [NotStored]
    private UiManager? hookedUi;

    /// <summary>The run is on: the clock runs or the extra time fills.</summary>
    public bool IsRunning => running && !finished;

    public bool IsFinished => finished;

    private RopeGun? Gun => m_PlayerRopeGun?.LinkedObject is { } g && g.Alive() ? g : null;

    protected override void OnCreate() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    protected override void Start()
    {
        m_ContinuePanel?.SetActive(false);
        m_ClockTimer?.SceneObject.SetActive(false);

        // The level's own play button starts the run.
        hookedUi = UiManager.instance;
        if (hookedUi is not null)
        {
            hookedUi.OnPlayLevel += OnPlayLevel;
        }
    }

    protected override void OnEnable()
    {
        clicks.Hook(m_ContinueButton, ContinueByVideo);
        clicks.Hook(m_SkipButton, Skip);
    }

    protected override void OnDisable()
    {
        clicks.UnhookAll();
        if (hookedUi is not null)
        {
            hookedUi.OnPlayLevel -= OnPlayLevel;
            hookedUi = null;
        }
    }

    private void OnPlayLevel()
    {
        m_ClockTimer?.SceneObject.SetActive(true);
        StartArcadeGameplay(m_NormalRoundTime);
    }

    /// <summary>Starts the run as the play button does, for wiring that has its own button.</summary>
    public void Play() => UiManager.instance?.OnPlayBtn();

    public void StartArcadeGameplay(float duration)
    {
        if (finished)
        {
            return;
        }

        running = true;
        m_EnemySpawner?.StartSpawner();
        m_ClockTimer?.StartClock(duration, m_NormalRoundTime, CheckForContinue);
    }

    /// <summary>Pays a killed enemy's reward into the run; nothing once the run is over.</summary>
    public void AddCoin(int value)
    {
        if (finished || value <= 0)
        {
            return;
        }

        m_CollectedCoins = (int)Math.Min((long)m_CollectedCoins + value, int.MaxValue);
    }

    private void CheckForContinue()
    {
        if (m_HasExtraTimeEnabled)
        {
            Finish();
            return;
        }

        running = false;
        m_EnemySpawner?.StopSpawner();
        m_ContinuePanel?.SetActive(true);
        if (Gun is { } gun)
        {
            gun.IsEnabled = false;
        }
    }

    public void ContinueByVideo()
    {
        if (finished || m_HasExtraTimeEnabled)
        {
            return;
        }

        RewardVideoManager.Instance?.ShowRewardAd(ExtraTime);
    }

    private void ExtraTime()
    {
        if (finished || m_HasExtraTimeEnabled)
        {
            return;
        }

        m_ContinuePanel?.SetActive(false);
        m_HasExtraTimeEnabled = true;
        running = true;
        if (Gun is { } gun)
        {
            gun.IsEnabled = true;
        }

        if (m_ClockTimer is { } clock)
        {
            clock.FillTimer(m_ExtraRoundTime, m_NormalRoundTime, () => StartArcadeGameplay(m_ExtraRoundTime));
        }
        else
        {
            StartArcadeGameplay(m_ExtraRoundTime);
        }
    }

    public void Skip()
    {
        if (finished)
        {
            return;
        }

        m_ContinuePanel?.SetActive(false);
        Finish();
    }

    private void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        running = false;
        if (Gun is { } gun)
        {
            gun.IsEnabled = false;
        }

        m_EnemySpawner?.StopSpawner();
        m_ClockTimer?.SceneObject.SetActive(false);
        foreach (var enemy in SceneObject.FindAll<EnemyBunos>())
        {
            if (!enemy.IsDead)
            {
                enemy.Die(false);
            }
        }

        var before = Data.CoinBalance.Get();
        var after = Data.CoinBalance.Add(m_CollectedCoins);
        Log.Info("Arcade run finished with {0} coins", m_CollectedCoins);
        UiManager.instance?.UpdateCoinUI(before, after);
        if (!m_HasExtraTimeEnabled)
        {
            InterstitialManager.ShowInterstitialAd();
        }

        StartRoutine(NextLevelLater());
    }

    private IEnumerator NextLevelLater()
    {
        yield return new WaitForRealSeconds(m_NextLevelDelay);
        UiManager.instance?.LoadNextLevel();
    }
}
