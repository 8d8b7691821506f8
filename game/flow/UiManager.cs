/*
 * Runs the screens of one level, from the start screen to leaving for another scene. Start
 * restores the saved sound and vibration choices, shows the coin balance and records where the two
 * power icons sit. OnPlayBtn then plays a short real-time sequence that clears the logo and the
 * hand, and ends in HandOver, which enables the player and shows the play panel. LevelFinish
 * reverses this: it disables the player and brings up the win or lose panel. Power icons are
 * changed in two steps, with PlaceIcon queuing the second for a later frame's LateUpdate.
 * ChangePowerIcon relies on the positions recorded in Start.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using ComponentAssetLinking.Customs;
using ComponentAssetLinking.Builtins;
using EzScene;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Storage;
using Tetherfall.Platform.Tweens;
using UI;

/// <summary>
/// The level's screens: the start screen with its settings drawer, the hand-over to play, the coin
/// counter, the power icons, the win and lose panels, and leaving the level (always through the fade).
/// </summary>
public sealed partial class UiManager : Behaviour
{
    /// <summary>
    /// Both values are relative: the scale multiplies the picture's natural size, and the offset is
    /// added to the icon's position recorded in Start.
    /// </summary>
    [Serializable]
    public sealed class IconInfo
    {
        public float m_Scale = 1f;
        public Vector2 m_Offset;
    }

    /// <summary>
    /// One picture with two placements: m_BarInfo is applied to _powerIcon and m_ScreenInfo to
    /// _haveSuperPowerIcon.
    /// </summary>
    [Serializable]
    public sealed class PowerIcon
    {
        /// <summary>The icon's picture file.</summary>
        [Picture] public string? m_Icon;
        public IconInfo m_BarInfo = new();
        public IconInfo m_ScreenInfo = new();
    }

    /// <summary>
    /// Icons whose picture is already set but whose scale and place are still due. PlaceIcon adds
    /// to it and LateUpdate empties it.
    /// </summary>
    [NotStored]
    private readonly List<PendingIcon> pendingIcons = new(4);

    public const string SoundKey = Utility.SoundKey;
    /// <summary>
    /// Stored the opposite way round to SoundKey: 1 means vibration is off, while 0 or no entry
    /// means it is on.
    /// </summary>
    public const string VibrateKey = "vqBrundleVibrate";
    public const string CoinsKey = Utility.CoinKey;

    // How long the counter counts up when no coins fly to start it.
    private const float CoinCountSeconds = 1f;

    /// <summary>
    /// These are positions in UiPanel. LosePanel is also the id that LevelFinish takes for a lost
    /// level, so the panel order and the ids must stay in step.
    /// </summary>
    private const int LosePanel = 2;
    private const int PlayPanel = 3;

    /// <summary>
    /// Set in OnCreate, so it can be used from other objects' Start. It is null once the manager
    /// holding it is destroyed.
    /// </summary>
    public static UiManager? instance;

    public Image? soundUI;
    public Image? vibrateUI;
    public Image? settingUI;
    public Image? settingBackgroundUI;
    public Image? handUI;
    public RectTransform? logoUI;
    public RectTransform? settingInPosition;
    public RectTransform? settingOutPosition;

    /// <summary>Picture files: element 0 on / closed, element 1 off / open.</summary>
    public string[] SoundSprite = new string[2];
    public string[] VibrteSprite = new string[2];
    public string[] SettingSprite = new string[2];

    public TextLabel? CoinUITxt;
    public PlayerMovementAssetLink? playerMovement;

    /// <summary>The player's rope gun, switched on with the walk and off when the level ends.</summary>
    public RopeGunAssetLink? ropeGun;

    public RopeGun? RopeGun => ropeGun?.LinkedObject is { } g && g.Alive() ? g : null;
    public Image? _haveSuperPowerIcon;
    public Image? _powerIcon;
    public PowerIcon superPowerIcon = new();
    public PowerIcon explosionPowerIcon = new();
    public PowerIcon multiShotPowerIcon = new();
    public SceneObject? Items;
    public SceneObject? playBtn;
    public SceneObjectAssetLink? finishPrt;

    /// <summary>Panels by index: 1 level complete, 2 lose, 3 in play.</summary>
    public Transform?[] UiPanel = Array.Empty<Transform?>();

    public LevelEndPanel? levelEndPanel;

    public TextLabel[] levelNames = Array.Empty<TextLabel>();

    /// <summary>
    /// The balance after the latest change. It takes the final value at once, so it runs ahead of
    /// the label while the counter is still counting.
    /// </summary>
    [NotStored]
    public int coin;

    public RectTransform? startPanel;
    public SceneObject? _hostageContinuePanel;
    public Ease coinTextIncreaseEase = Ease.Linear;

    /// <summary>The calm tune of the start screen and of the panels after a level.</summary>
    public AudioClip? startMusic;

    /// <summary>The livelier tune under play.</summary>
    public AudioClip? playMusic;

    /// <summary>Seconds the start screen's tune takes to fade out when play begins.</summary>
    public float musicFade = 0.5f;

    /// <summary>Seconds the tune under play takes to fade out under the win or lose sting.</summary>
    public float stingFade = 0.3f;

    [NotStored]
    public bool FinishGame;

    /// <summary>
    /// While false, OnPlayBtn returns before it changes anything.
    /// </summary>
    [NotStored]
    public bool _canStartGame = true;

    /// <summary>
    /// One dictionary shared by the start, finish and lose reports. Start puts the level number in
    /// it, and the later reports send it along with whatever else has been added.
    /// </summary>
    [NotStored]
    public Dictionary<string, object> eventParameters = new();

    /// <summary>
    /// The resting place read once in Start. Offsets are added to this and not to the icon's
    /// current position, so repeated power changes do not make the icon drift.
    /// </summary>
    [NotStored]
    public Vector2 _powerIconPosition;

    [NotStored]
    public Vector2 _hasSuperPowerIconPosition;

    [NotStored]
    public bool SettingOn;

    [NotStored]
    public TaskEvent OnFinishLevel = new();

    private Func<object?>? showEndPanel;
    /// <summary>
    /// The logo's endless pulse, kept so that OnPlayBtn can stop it.
    /// </summary>
    private Tween logoPulse;

    public event Action? OnPlayLevel;

    public event Action? OnLoseLevel;

    public event Action<int, int>? OnCollectCoin;

    public PlayerMovement? PlayerMovement => playerMovement?.LinkedObject is { } p && p.Alive() ? p : null;

    public SceneObject? FinishPrt => finishPrt?.LinkedObject is { } o && o.Alive() ? o : null;

    /// <summary>
    /// The play panel's fourth child, so reordering that panel's children changes what this
    /// returns. It is null if the panel is missing or has fewer than four.
    /// </summary>
    public Transform? PauseButton => UiPanel.Length > PlayPanel && UiPanel[PlayPanel] is { ChildCount: > 3 } p ? p.GetChild(3) : null;

    private Button? SettingButton => settingUI?.GetComponent<Button>();

    protected override void OnCreate()
    {
        instance = this;
        SettingOn = false;
        showEndPanel = ShowEndPanel;
    }

    protected override void OnDestroy()
    {
        // Another manager may have taken the slot by the time this one is destroyed, and its
        // reference must survive.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        // The power pictures are read now, so the moment the bar fills costs nothing.
        var pictures = SpriteFiles.Current;
        foreach (var icon in new[] { superPowerIcon, explosionPowerIcon, multiShotPowerIcon })
        {
            if (!string.IsNullOrEmpty(icon.m_Icon))
            {
                pictures.Load(icon.m_Icon);
            }
        }

        StartCheck();
        ShowQuitButtonWhereItBelongs();
        // A loop count of -1 repeats without end, and SetUpdate(true) keeps the pulse going when
        // the time scale is zero. Without a logo the handle stays at its default.
        logoPulse = logoUI?.TweenScale(1.1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InBounce).SetUpdate(true) ?? default;
        var nice = LevelNiceIndex();
        var text = "Level " + nice.ToString(CultureInfo.InvariantCulture);
        foreach (var label in levelNames)
        {
            if (label is not null)
            {
                label.Text = text;
            }
        }

        eventParameters["level"] = nice;
        AdEvents.Report("level_start", eventParameters);
        // Both positions have to be read before the first ChangePowerIcon, which would otherwise
        // place the icons relative to the zero vector.
        if (_powerIcon?.RectTransform is { } bar)
        {
            _powerIconPosition = bar.AnchoredPosition;
        }

        if (_haveSuperPowerIcon?.RectTransform is { } big)
        {
            _hasSuperPowerIconPosition = big.AnchoredPosition;
        }
    }

    /// <summary>
    /// Gives 0 when the active scene is not a level, so such a scene is labelled and reported as
    /// "Level 0".
    /// </summary>
    private static int LevelNiceIndex()
    {
        var scenes = EzSceneLoader.EzScenes;
        var active = Engine.Current.Scenes.ActiveScene;
        return scenes.IsLevelScene(active) ? scenes.GetLevelNiceIndex(active) : 0;
    }

    private void StartCheck()
    {
        // Sound starts switched on for a new player. Writing the entry here also means the read
        // below finds a stored value.
        if (!Preferences.HasKey(SoundKey))
        {
            Preferences.SetInt(SoundKey, 1);
        }

        var soundOn = Preferences.GetInt(SoundKey) != 0;
        SetSprite(soundUI, SoundSprite, soundOn ? 0 : 1);
        GlobalAudio.Volume = soundOn ? 1f : 0f;
        PlayMusic(startMusic, musicFade);

        var vibration = VibrationManager.instance;
        // A missing entry reads as 0 and so takes the branch that enables vibration.
        if (Preferences.GetInt(VibrateKey, 0) == 1)
        {
            SetSprite(vibrateUI, VibrteSprite, 1);
            Preferences.SetInt(VibrateKey, 1);
            if (vibration.Alive())
            {
                vibration.VibrateEnable = false;
            }
        }
        else
        {
            SetSprite(vibrateUI, VibrteSprite, 0);
            if (vibration.Alive())
            {
                vibration.VibrateEnable = true;
            }
        }

        coin = Data.CoinBalance.ApplyLevelStartFloor();
        UpdateCoinUI(coin);
    }

    public void ShowHostageContinuePanel() => _hostageContinuePanel?.SetActive(true);

    /// <summary>
    /// Toggles the drawer. The gear button is locked while the drawer moves, so a second press
    /// cannot start the opposite movement halfway. LogoHidden also calls this to close a drawer
    /// left open when play begins.
    /// </summary>
    public void OnSettingClick()
    {
        var button = SettingButton;
        if (!SettingOn)
        {
            SettingOn = true;
            SetSprite(settingUI, SettingSprite, 1);
            settingUI?.Transform.TweenLocalRotate(new Vector3(0, 0, -90), 0.3f).SetUpdate(true);
            SetClickable(button, false);
            var drawer = settingBackgroundUI?.RectTransform;
            if (drawer is not null && settingOutPosition is not null)
            {
                // The buttons grow only after the drawer has arrived, since they sit at scale zero
                // until then. The gear is unlocked in the same callback.
                drawer.TweenAnchorPos(settingOutPosition.AnchoredPosition, 0.1f).SetUpdate(true).OnComplete(() =>
                {
                    soundUI?.Transform.TweenScale(1f, 0.1f).SetUpdate(true);
                    vibrateUI?.Transform.TweenScale(1f, 0.1f).SetUpdate(true);
                    quitButton?.Transform.TweenScale(1f, 0.1f).SetUpdate(true);
                    SetClickable(button, true);
                });
            }
            else
            {
                // With no drawer or target position there is no tween to complete, so the gear
                // must be unlocked here or it would stay locked.
                SetClickable(button, true);
            }
        }
        else
        {
            SettingOn = false;
            SetSprite(settingUI, SettingSprite, 0);
            settingUI?.Transform.TweenLocalRotate(Vector3.Zero, 0.3f).SetUpdate(true);
            SetClickable(button, false);
            var drawer = settingBackgroundUI?.RectTransform;
            if (drawer is not null && settingInPosition is not null)
            {
                // The 0.1 s delay matches the time the buttons below take to shrink, so they are
                // gone before the drawer slides. The gear is unlocked after 0.2 s in all.
                drawer.TweenAnchorPos(settingInPosition.AnchoredPosition, 0.1f).SetDelay(0.1f).SetUpdate(true).OnComplete(() => SetClickable(button, true));
            }
            else
            {
                SetClickable(button, true);
            }

            soundUI?.Transform.TweenScale(0f, 0.1f).SetUpdate(true);
            vibrateUI?.Transform.TweenScale(0f, 0.1f).SetUpdate(true);
            quitButton?.Transform.TweenScale(0f, 0.1f).SetUpdate(true);
        }

        AudioManager.instance?.Play(SoundId.Click);
    }

    public void OnVibrateClick()
    {
        var vibration = VibrationManager.instance;
        if (vibration.Alive() && vibration.VibrateEnable)
        {
            SetSprite(vibrateUI, VibrteSprite, 1);
            Preferences.SetInt(VibrateKey, 1);
            vibration.VibrateEnable = false;
        }
        else
        {
            SetSprite(vibrateUI, VibrteSprite, 0);
            Preferences.SetInt(VibrateKey, 0);
            if (vibration.Alive())
            {
                // Vibration has to be enabled before the pulse is requested; the pulse lets the
                // player feel that the setting is on.
                vibration.VibrateEnable = true;
                vibration.DoVibrate(HapticId.Blast);
            }
        }

        AudioManager.instance?.Play(SoundId.Click);
    }

    /// <summary>
    /// The current volume, not the stored entry, decides which way the press goes. The click is
    /// requested only when switching on, after the volume is back up, so it can be heard.
    /// </summary>
    public void OnSoundClick()
    {
        if (GlobalAudio.Volume > 0f)
        {
            SetSprite(soundUI, SoundSprite, 1);
            Preferences.SetInt(SoundKey, 0);
            GlobalAudio.Volume = 0f;
        }
        else
        {
            SetSprite(soundUI, SoundSprite, 0);
            Preferences.SetInt(SoundKey, 1);
            GlobalAudio.Volume = 1f;
            AudioManager.instance?.Play(SoundId.Click);
        }
    }

    public void OnPlayBtn()
    {
        if (!_canStartGame)
        {
            return;
        }

        // Play never begins on content the start-up check has not passed: a press before the check is done
        // (only a bot is that quick) waits for it, and broken content ends the run here with its errors.
        if (Tetherfall.Platform.Core.Engine.Current.AwaitContentCheck() is not null)
        {
            return;
        }

        if (GameManager.instance.Alive())
        {
            GameManager.instance.MarkGameRunning();
        }

        playBtn?.SetActive(false);
        // The pulse drives the same scale as the shrink below. Left running, it would go on
        // writing to the logo and work against it.
        logoPulse.Kill();
        // The steps run one after another in real time: 0.1 s for the logo, LogoHidden, 0.1 s for
        // the hand, then HandOver at about 0.2 s. The music and OnPlayLevel below do not wait for
        // them, so listeners are called while the player is still disabled by this flow.
        var seq = Tween.Sequence().SetUpdate(true);
        if (logoUI is not null)
        {
            seq.Append(logoUI.TweenScale(0f, 0.1f));
        }

        seq.AppendCallback(LogoHidden);
        if (handUI is not null)
        {
            seq.Append(handUI.Transform.TweenScale(0f, 0.1f));
        }

        seq.AppendCallback(HandOver);
        PlayMusic(playMusic, musicFade);
        OnPlayLevel?.Invoke();
    }

    // A level without tunes (a test rig, a special scene) leaves the music alone.
    private void PlayMusic(AudioClip? clip, float fade)
    {
        if (startMusic is null && playMusic is null)
        {
            return;
        }

        Zandel.Framework.Audio.PersistentMusic.Instance.PlayMusic(clip, fade);
    }

    private void LogoHidden()
    {
        logoUI?.SceneObject.SetActive(false);
        // OnSettingClick is a toggle, so it may only be called here while the drawer is open;
        // otherwise it would open it.
        if (SettingOn)
        {
            OnSettingClick();
        }
    }

    /// <summary>
    /// Last step of the play sequence. Movement is enabled first, then the panel and the power
    /// state are set up, and the walk is asked for with a delay of 0.3.
    /// </summary>
    private void HandOver()
    {
        Items?.SetActive(false);
        EnablePlayerMovement();
        ShowPanel(PlayPanel, Ease.OutQuad);
        if (GameManager.instance.Alive())
        {
            GameManager.instance.LoadPower();
        }

        PlayerMovement?.StartWalkAfter(0.3f);
    }

    /// <summary>
    /// Ends the level: 1 is a win and 2 a loss. Another id stops the player and shows the panel at
    /// that index, with no change of music and no report.
    /// </summary>
    public void LevelFinish(int id)
    {
        if (UiPanel.Length > PlayPanel)
        {
            UiPanel[PlayPanel]?.SceneObject.SetActive(false);
        }

        VibrationManager.instance?.DoVibrate(HapticId.LevelFinished);
        FinishGame = true;
        if (id == 1 || id == LosePanel)
        {
            // The sting plays over the tune, which gives way to the calm one of the panels.
            PlayMusic(startMusic, stingFade);
        }

        if (id == 1)
        {
            FinishPrt?.SetActive(true);
            AudioManager.instance?.Play(SoundId.LevelWon);
            DisablePlayerMovement();
            // The win panel is not shown directly. It is hung on OnFinishLevel as a listener and
            // opened through ShowEndPanel when the event is invoked.
            OnFinishLevel.AddListener(showEndPanel);
            OnFinishLevel.Invoke(this);
            GameManager.instance?.WinGame();
            AdEvents.Report("level_finish", eventParameters);
            return;
        }

        DisablePlayerMovement();
        ShowPanel(id, Ease.InOutElastic);
        if (id == LosePanel)
        {
            OnLoseLevel?.Invoke();
            AdEvents.Report("level_lose", eventParameters);
        }
    }

    /// <summary>
    /// Returns the started routine as the listener's result, which is the form OnFinishLevel's
    /// listeners take.
    /// </summary>
    private object? ShowEndPanel() => StartRoutine(ShowEndPanelNextFrame());

    /// <summary>
    /// The one-frame wait lets the rest of LevelFinish, including WinGame and the report, run
    /// before the panel opens. Without a levelEndPanel, panel 1 is used.
    /// </summary>
    private IEnumerator ShowEndPanelNextFrame()
    {
        yield return null;
        if (levelEndPanel is not null)
        {
            levelEndPanel.ShowPanel();
        }
        else
        {
            ShowPanel(1, Ease.InOutElastic);
        }
    }

    /// <summary>
    /// An index outside the array or an empty slot is ignored, so a scene may leave panels out. The
    /// tween runs from the panel's current scale up to 1, in real time.
    /// </summary>
    private void ShowPanel(int id, Ease ease)
    {
        if (id < 0 || id >= UiPanel.Length || UiPanel[id] is not { } panel)
        {
            return;
        }

        panel.SceneObject.SetActive(true);
        panel.TweenScale(1f, 0.1f).SetEase(ease).SetUpdate(true);
    }

    /// <summary>
    /// The gun carries two flags, its own IsEnabled and the behaviour's Enabled. Both are cleared
    /// here and both set again in EnablePlayerMovement, so keep the two methods matched.
    /// </summary>
    public void DisablePlayerMovement()
    {
        if (PlayerMovement is { } p)
        {
            p.Enabled = false;
        }

        if (RopeGun is { } gun)
        {
            gun.IsEnabled = false;
            gun.Enabled = false;
        }
    }

    public void EnablePlayerMovement()
    {
        if (PlayerMovement is { } p)
        {
            p.Enabled = true;
        }

        if (RopeGun is { } gun)
        {
            gun.Enabled = true;
            gun.IsEnabled = true;
        }
    }

    public void ReloadLevel()
    {
        // The time scale is global and outlives the scene, so a slowed or paused level would hand
        // it on to the next one.
        Time.TimeScale = 1f;
        SceneSwitch.Reload();
        InterstitialManager.ShowInterstitialAd();
    }

    public void LoadNextLevel()
    {
        Time.TimeScale = 1f;
        SceneSwitch.ToNextLevel();
    }

    /// <summary>
    /// LoadNextLevel is passed as the callback and not called here, so the level changes only if
    /// the reward manager invokes it.
    /// </summary>
    public void OnSkipButtonClick() => RewardVideoManager.Instance?.ShowRewardAd(LoadNextLevel);

    /// <summary>Flies the added coins to the counter, which counts up from the first arrival.</summary>
    public void UpdateCoinUI(int startValue, int endValue)
    {
        var collector = CoinCollector.Instance;
        var amount = endValue - startValue;
        // The unit is tested before it divides, which avoids a division by zero. With a
        // whole-number unit of 5, a gain of 12 gives 2 and coins fly, while a gain of 3 gives 0
        // and takes the other branch, as does a falling balance.
        if (collector.Alive() && collector.m_CoinUnit > 0 && amount / collector.m_CoinUnit > 0)
        {
            var duration = collector.MaxMeterReachDuration;
            collector.Collect(amount, () => AnimateCoinCounter(startValue, endValue, duration), null);
        }
        else
        {
            // Too few coins for one to fly (or no collector): the counter counts up at once.
            if (collector.Alive())
            {
                collector.Collect(amount, null, null);
            }

            AnimateCoinCounter(startValue, endValue, CoinCountSeconds);
        }

        coin = endValue;
        OnCollectCoin?.Invoke(startValue, endValue);
    }

    /// <summary>
    /// Writes the label at once, without animation. It leaves the coin field alone and does not
    /// raise OnCollectCoin.
    /// </summary>
    public void UpdateCoinUI(int value)
    {
        if (CoinUITxt is not null)
        {
            CoinUITxt.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void AnimateCoinCounter(int startValue, int endValue, float duration)
    {
        if (CoinUITxt is null)
        {
            return;
        }

        CoinUITxt.TweenCount(startValue, endValue, duration).SetEase(coinTextIncreaseEase);
        var colour = CoinUITxt.Color;
        // Two yoyo loops of half the duration go to green and back: with a duration of 1 the label
        // is greenest at 0.5 s and has its old colour again at 1 s. The alpha is carried over, so
        // only the hue changes.
        Tween.To(CoinUITxt, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, new Color(0.3f, 0.9f, 0.3f, colour.A), duration / 2f)
            .SetLoops(2, LoopType.Yoyo);
        CoinUITxt.Transform.TweenScale(1.1f, duration / 2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutBounce);
    }

    public void PowerEnable()
    {
        if (_haveSuperPowerIcon is null)
        {
            return;
        }

        var t = _haveSuperPowerIcon.Transform;
        // The icon swells to double size and then shrinks to nothing, 0.6 s in all, and runs in
        // real time even if the game is slowed.
        Tween.Sequence().SetUpdate(true).Append(t.TweenScale(2f, 0.3f)).Append(t.TweenScale(0f, 0.3f));
    }

    /// <summary>
    /// A mode other than Explosion or MultiShot falls back to superPowerIcon. Both images get the
    /// same picture, each with its own placement and recorded position.
    /// </summary>
    public void ChangePowerIcon(GameManager.GunPowerMode power)
    {
        var icon = power switch
        {
            GameManager.GunPowerMode.Explosion => explosionPowerIcon,
            GameManager.GunPowerMode.MultiShot => multiShotPowerIcon,
            _ => superPowerIcon,
        };
        PlaceIcon(_haveSuperPowerIcon, icon.m_Icon, icon.m_ScreenInfo, _hasSuperPowerIconPosition);
        PlaceIcon(_powerIcon, icon.m_Icon, icon.m_BarInfo, _powerIconPosition);
    }

    // The icon takes its new picture at its natural size now, and its scale and place a frame later. A
    // powered shot changes the icon, so this is kept in a list rather than in a routine per shot.
    private void PlaceIcon(Image? image, string? sprite, IconInfo info, Vector2 position)
    {
        if (!IsActiveAndEnabled)
        {
            // As a routine, which refuses to start on a switched-off manager and says so.
            StartRoutine(PlaceIconRoutine(image, sprite, info, position));
            return;
        }

        if (image?.RectTransform is not { } rect)
        {
            return;
        }

        image.SpriteFile = sprite;
        if (image.Sprite is not null)
        {
            // Going back to the natural size first keeps the later multiplication from building
            // up: at scale 0.5, a second change gives half the natural size again and not a
            // quarter.
            image.SetNativeSize();
        }

        pendingIcons.Add(new PendingIcon(rect, info, position, Time.FrameCount));
    }

    /// <summary>
    /// The same steps as PlaceIcon and LateUpdate, written as a routine. A change to one path has
    /// to be made in the other.
    /// </summary>
    private static IEnumerator PlaceIconRoutine(Image? image, string? sprite, IconInfo info, Vector2 position)
    {
        if (image?.RectTransform is not { } rect)
        {
            yield break;
        }

        image.SpriteFile = sprite;
        if (image.Sprite is not null)
        {
            image.SetNativeSize();
        }

        yield return null;
        rect.SizeDelta *= info.m_Scale;
        rect.AnchoredPosition = position + info.m_Offset;
    }

    /// <summary>
    /// Finishes the icons queued in earlier frames and keeps those queued in this one, closing the
    /// gaps in the list as it goes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (pendingIcons.Count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < pendingIcons.Count; i++)
        {
            var p = pendingIcons[i];
            // An icon queued in frame 100 is kept by that frame's LateUpdate and finished in frame
            // 101.
            if (p.Frame >= frame)
            {
                // kept never passes i, so this overwrites only entries already read. If the second
                // of three is the only one kept, it moves to slot 0 and the last two slots are
                // removed below.
                pendingIcons[kept++] = p;
                continue;
            }

            p.Rect.SizeDelta *= p.Info.m_Scale;
            p.Rect.AnchoredPosition = p.Position + p.Info.m_Offset;
        }

        pendingIcons.RemoveRange(kept, pendingIcons.Count - kept);
    }

    private readonly record struct PendingIcon(RectTransform Rect, IconInfo Info, Vector2 Position, int Frame);

    /// <summary>
    /// The press counts only while the level is undecided and no power is already active; otherwise
    /// it does nothing.
    /// </summary>
    public void OnSuperPowerClick()
    {
        var gm = GameManager.instance;
        if (gm.Alive() && !gm.loseGame && !FinishGame && !gm.isPowerEnabled)
        {
            gm.CheckPower();
        }
    }

    /// <summary>
    /// A missing image, a short array or an empty file name leaves the present picture in place.
    /// </summary>
    private static void SetSprite(Image? image, string[] sprites, int index)
    {
        if (image is not null && index < sprites.Length && !string.IsNullOrEmpty(sprites[index]))
        {
            image.SpriteFile = sprites[index];
        }
    }

    private static void SetClickable(Button? button, bool clickable)
    {
        if (button.Alive())
        {
            button.Interactable = clickable;
        }
    }
}
