/*
 * Holds the state of one level and passes changes on through events, the time scale and the
 * interface. Start leaves the level paused until MarkGameRunning sets it going; from then on
 * PauseGame halts and resumes it until the level is lost or finished. Kills go through
 * KillOneEnemy into PowerUp, which fills powerLeft; CheckPower turns a full bar into power mode,
 * and PowerUse spends it shot by shot. Kills and shots that change powerLeft also save it, and
 * LoadPower reads it back.
 */
using ComponentAssetLinking.Builtins;
using System.Numerics;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Storage;
using Tetherfall.Platform.Tweens;
using Zandel.Framework;

/// <summary>
/// The state of the running level: waiting, running, paused or lost; enemies down out of the total; the
/// power bar that kills fill and the power mode a full bar switches on.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>
    /// Lightning is also the resting mode, set when power runs out, so isPowerEnabled and not this
    /// value tells whether power is on.
    /// </summary>
    public enum GunPowerMode
    {
        Lightning = 0,
        Explosion = 1,
        MultiShot = 2,
    }

    public const string PowerLeftKey = "vqBrundlePowerLeft";

    // A full bar is 20 points; each powered shot costs 6, so a full bar gives three shots.
    private const int FullBar = 20;
    private const int ShotCost = 6;

    public static GameManager? instance;

    public Particles? particle;

    [NotStored]
    public float RopeForcePower;

    public float NormalPower = 30f;

    [NotStored]
    public GunPowerMode powerMode = GunPowerMode.Lightning;

    [NotStored]
    public bool isPowerEnabled;

    [NotStored]
    public int powerLeft;

    public float superPowerCoef = 2f;

    [NotStored]
    public bool loseGame;

    /// <summary>Link to the interface slider that shows the bar (filled by the slider's SliderLink).</summary>
    public SliderAssetLink? powerBar;

    public EnemyData[] _enemyData = Array.Empty<EnemyData>();

    public PlayerMovementAssetLink? playerMovement;

    [NotStored]
    public ushort EnemyDown;

    [NotStored]
    public int TotalEnemy;

    [NotStored]
    public bool pause;

    [NotStored]
    public bool isGameRunning;

    public event Action? OnStartGame;

    public event Action? OnEndGame;

    public event Action? OnLoseGame;

    public event Action? OnWinGame;

    public event Action? OnPlayGame;

    public event Action? OnPauseGame;

    public event Action<GunPowerMode>? OnGunPowerModeChange;

    public GunPowerMode PowerMode
    {
        get => powerMode;
        set
        {
            if (powerMode == value)
            {
                return;
            }

            powerMode = value;
            OnGunPowerModeChange?.Invoke(value);
        }
    }

    public bool IsGameRunning => isGameRunning;

    public Slider? PowerBar => powerBar?.LinkedObject is { } bar && bar.Alive() ? bar : null;

    public PlayerMovement? PlayerMovement => playerMovement?.LinkedObject is { } p && p.Alive() ? p : null;

    protected override void OnCreate()
    {
        instance = this;
        loseGame = false;
    }

    protected override void OnDestroy()
    {
        // Another manager may have taken the static reference by now; only the current holder
        // clears it.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        PowerMode = GunPowerMode.Lightning;
        EnemyDown = 0;
        RopeForcePower = NormalPower;
        NormalPower = 30f;
        BannerManager.ShowBannerAd();
        // Called directly because PauseGame refuses to pause while isGameRunning is false.
        PauseGameplay();
    }

    public void Init()
    {
        PowerMode = GunPowerMode.Lightning;
        EnemyDown = 0;
    }

    public void PauseGameplay()
    {
        pause = true;
        PlayerMovement?.PauseWalk(true);
        Time.TimeScale = 0f;
        OnPauseGame?.Invoke();
    }

    public void ContinueGameplay()
    {
        pause = false;
        PlayerMovement?.PauseWalk(false);
        Time.TimeScale = 1f;
        OnPlayGame?.Invoke();
    }

    /// <summary>
    /// The time scale is back at 1 and OnPlayGame has been raised before OnStartGame handlers are
    /// called.
    /// </summary>
    public void MarkGameRunning()
    {
        isGameRunning = true;
        ContinueGameplay();
        OnStartGame?.Invoke();
    }

    /// <summary>
    /// Ignored once the level is lost or finished. Pausing also needs a running game, while
    /// continuing does not; affectPauseButton counts only when pausing, as continuing hides the
    /// button either way.
    /// </summary>
    public void PauseGame(bool isPaused, bool affectPauseButton)
    {
        var ui = UiManager.instance;
        if (loseGame || (ui.Alive() && ui.FinishGame))
        {
            return;
        }

        if (isPaused)
        {
            if (!isGameRunning)
            {
                return;
            }

            PauseGameplay();
            if (affectPauseButton && ui.Alive())
            {
                ui.PauseButton?.SceneObject.SetActive(true);
            }
        }
        else
        {
            ContinueGameplay();
            if (ui.Alive())
            {
                ui.PauseButton?.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The time scale decides the direction: at zero the game continues, at any other value it
    /// pauses.
    /// </summary>
    public void TogglePauseGame(bool affectPauseButton) => PauseGame(Time.TimeScale != 0f, affectPauseButton);

    public void KillOneEnemy(int _enemID)
    {
        EnemyDown++;
        // The match is exact, so TotalEnemy must hold the full count before the last enemy falls.
        if (TotalEnemy == EnemyDown && PlayerMovement.Instance.Alive())
        {
            PlayerMovement.Instance.Finish = true;
        }

        if (!isPowerEnabled)
        {
            PowerUp(_enemID);
        }
    }

    public void PowerUp(int _enemID)
    {
        if (isPowerEnabled || powerLeft >= FullBar)
        {
            return;
        }

        powerLeft += _enemyData[_enemID].Point;
        // Runs before the save so that the stored value is capped: 18 points plus 5 make 23, which
        // CheckPower cuts to 20.
        CheckPower();
        SavePower();
        TweenBar();
    }

    public void CheckPower()
    {
        if (powerLeft < FullBar)
        {
            return;
        }

        isPowerEnabled = true;
        powerLeft = FullBar;
        if (PowerMode == GunPowerMode.Lightning)
        {
            // With the default values 30 becomes 60. Each pass through here multiplies again, so
            // PowerUp returns early while power is on; PowerUse restores NormalPower when it ends.
            RopeForcePower *= superPowerCoef;
        }

        if (PowerBar is { } bar)
        {
            bar.Transform.TweenScale(1.1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutExpo).SetUpdate(true);
        }

        if (UiManager.instance.Alive())
        {
            UiManager.instance.PowerEnable();
        }

        AudioManager.instance?.Play(SoundId.PowerOn);
    }

    public void PowerUse()
    {
        powerLeft -= ShotCost;
        // Five points cannot pay for another shot. A full bar goes 20, 14, 8, 2, so the third shot
        // ends the power, and the 2 left over count toward the next fill.
        if (powerLeft <= 5)
        {
            isPowerEnabled = false;
            RopeForcePower = NormalPower;
            PowerMode = GunPowerMode.Lightning;
        }

        SavePower();
        TweenBar();
        if (UiManager.instance.Alive())
        {
            UiManager.instance.ChangePowerIcon(PowerMode);
        }
    }

    /// <summary>
    /// Grants a full bar in the chosen mode without any kills, unless power is already on or the
    /// level is over. It bypasses CheckPower, so RopeForcePower is not multiplied here.
    /// </summary>
    public void ActivatePower(GunPowerMode power)
    {
        var gm = instance;
        if (!gm.Alive() || gm.loseGame || (UiManager.instance.Alive() && UiManager.instance.FinishGame) || gm.isPowerEnabled)
        {
            return;
        }

        isPowerEnabled = true;
        powerLeft = FullBar;
        PowerMode = power;
        SavePower();
        AudioManager.instance?.Play(SoundId.PowerOn);
        if (UiManager.instance.Alive())
        {
            UiManager.instance.ChangePowerIcon(power);
        }
    }

    /// <summary>
    /// Only a full bar comes back powered: a saved 8, left in the middle of a power, loads as plain
    /// charge. Start sets RopeForcePower to NormalPower, so a boost given here lasts only if Start
    /// has already run.
    /// </summary>
    public void LoadPower()
    {
        powerLeft = StoredValue.ReadInt(PowerLeftKey, 0, 0, FullBar);
        TweenBar();
        CheckPower();
    }

    public void SavePower() => Preferences.SetInt(PowerLeftKey, powerLeft);

    public void LoseGame()
    {
        Log.Info("LoseGame");
        if (loseGame)
        {
            return;
        }

        AudioManager.instance?.Play(SoundId.LevelLost);
        PlayerMovement?.PauseWalk(true);
        // Set before the interface and the events are told, so a handler that calls PauseGame is
        // turned away and a repeated LoseGame returns early.
        loseGame = true;
        if (UiManager.instance.Alive())
        {
            UiManager.instance.LevelFinish(2);
        }

        OnPauseGame?.Invoke();
        OnEndGame?.Invoke();
        OnLoseGame?.Invoke();
    }

    public void WinGame()
    {
        OnPauseGame?.Invoke();
        OnEndGame?.Invoke();
        OnWinGame?.Invoke();
    }

    public void HitDeadPrt(Transform hitPoint, int id)
    {
        var o = ObjectPooler.Instance?.GetObject(id);
        if (o is null)
        {
            return;
        }

        // Turns the effect half a circle about the hit point's own Y axis. It is placed before
        // activation, so it does not appear at the spot of its last use.
        o.Transform.SetPositionAndRotation(hitPoint.Position, hitPoint.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        o.SetActive(true);
    }

    /// <summary>
    /// Creates a new object from the particle table instead of drawing on the pool; an id outside
    /// the table or an empty slot logs a warning and spawns nothing.
    /// </summary>
    public void InstancePrt(Transform t, int id)
    {
        if (particle is null || id < 0 || id >= particle.prt.Length || particle.prt[id] is null)
        {
            Log.Warning("Particle {0} is not in the particle table of {1}.", id, SceneObject.Name);
            return;
        }

        Instantiate(particle.prt[id], t.Position, Quaternion.Identity);
    }

    public void CreateExplosionParticle(Vector3 position, bool Pro)
    {
        var o = ObjectPooler.Instance?.GetObject(Pro ? 3 : 2);
        if (o is null)
        {
            return;
        }

        o.Transform.Position = position;
        o.SetActive(true);
    }

    // The bar ignores the time scale: it also moves while the level is paused.
    private void TweenBar()
    {
        if (PowerBar is { } bar)
        {
            bar.TweenValue(powerLeft, 0.1f).SetUpdate(true);
        }
    }
}
