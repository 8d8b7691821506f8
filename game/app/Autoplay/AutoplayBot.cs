using System.Globalization;
using System.Numerics;
using EzScene;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Services.Ads;

namespace Tetherfall.App.Autoplay;

/// <summary>
/// Plays levels through the same input layer a player uses: presses play, aims at live enemies (and
/// at barrels standing near them) with human-like pauses, fires by tapping, takes the plain route
/// onward after a win and retries after a loss. It only reads the game to decide where to tap.
/// </summary>
public sealed partial class AutoplayBot : ILogSink
{
    /// <summary>Buttons the bot presses on the plain route, in order of preference, whatever screen is showing.</summary>
    public static readonly string[] PlainRoute = { "PlayButton", "ContinueButton", "NormalCoinButton", "NoButton", "TapArea", "NoThanksButton", "RetryButton" };

    /// <summary>The route of a player who takes every video that is offered.</summary>
    public static readonly string[] VideoRoute = { "ContinueVideoButton", "ExtraTimeVideoButton", "PlayButton", "ContinueButton", "ExtraCoinButton", "ClaimButton", "TapArea", "NormalCoinButton", "NoButton", "NoThanksButton", "RetryButton" };

    private readonly string[] onward;

    private readonly Engine engine;
    private readonly int firstLevel;
    private readonly int lastLevel;
    private readonly Random random;
    private readonly int maxAttempts;
    private readonly PaceModel pace;
    private readonly SwordSwipe swipe;
    private readonly float maxAttemptSeconds;
    private AutoplayReport.LevelResult? current;
    private int currentLevel = -1;
    private float attemptSeconds;
    private float nextActionIn;
    private float holdLeft;
    private bool holding;
    private int framesInLevel;

    public AutoplayBot(Engine engine, int firstLevel, int lastLevel, int seed, bool holdFire = false, int? maxAttempts = null, float maxAttemptSeconds = 240f, bool takeVideos = false, Pace pace = Pace.Bot)
    {
        this.engine = engine;
        this.pace = new PaceModel(pace, seed);
        swipe = new SwordSwipe(this.pace.SwipeSpeedShare);
        onward = takeVideos ? VideoRoute : PlainRoute;
        TakesVideos = takeVideos;
        this.firstLevel = firstLevel;
        this.lastLevel = lastLevel;
        HoldFire = holdFire;
        this.maxAttempts = maxAttempts ?? this.pace.MaxAttempts;
        this.maxAttemptSeconds = maxAttemptSeconds;
        random = new Random(seed);
        Report = new AutoplayReport { Seed = seed };
        Log.AddSink(this);
        EnemyDeaths.For(engine).Died += NoteDeath;
    }

    /// <summary>Each death goes into the level's report: when (in the level, on the attempt), how and where.</summary>
    private void NoteDeath(Enemy enemy)
    {
        if (current is null || Done)
        {
            return;
        }

        var p = enemy.BodyPosition;
        current.Deaths.Add(new AutoplayReport.Death
        {
            Enemy = enemy.Name,
            Attempt = current.Attempts,
            Frame = framesInLevel,
            Second = Math.Round(current.Seconds, 2),
            How = enemy.DiedBy ?? "killed",
            KnockedDownBy = enemy.KnockedDownBy,
            Where = new[] { Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2) },
        });
    }

    public AutoplayReport Report { get; }

    /// <summary>When set the bot never fires (to show that a level is lost without a fight).</summary>
    public bool HoldFire { get; }

    public bool Done { get; private set; }

    /// <summary>The bot takes every rewarded video it is offered instead of the plain route.</summary>
    public bool TakesVideos { get; }

    /// <summary>The pace the bot plays at.</summary>
    public Pace Pace => pace.Pace;

    /// <summary>Called after every frame; injects the input for the next one.</summary>
    public void AfterFrame()
    {
        if (Done)
        {
            return;
        }

        var dt = engine.Time.UnscaledDeltaTime;
        TrackLevel();
        if (current is null)
        {
            // A workshop on the way to the run's first level is played all the same.
            StepBeforeFirstLevel(dt);
            return;
        }

        framesInLevel++;
        current.Frames = framesInLevel;
        current.Seconds += dt;
        attemptSeconds += dt;
        UpdateCounts();

        if (swipe.Active)
        {
            if (!StepSwipe())
            {
                nextActionIn = pace.BeforeShot(Human(0.25f, 0.55f));
            }

            return;
        }

        if (HoldingTap(dt))
        {
            return;
        }

        nextActionIn -= dt;
        if (nextActionIn > 0)
        {
            return;
        }

        if (attemptSeconds > maxAttemptSeconds)
        {
            Log.Warning("Autoplay gives up on level {0}: no end after {1:0} s.", currentLevel, attemptSeconds);
            Finish(won: false);
            return;
        }

        // Ads close by themselves; the bot waits like a player would.
        if (AdMediation.For(engine).Showing is not null)
        {
            nextActionIn = 0.5f;
            return;
        }

        if (GameManager.instance is { loseGame: true } && !lossNoted)
        {
            lossNoted = true;
            NoteLoss();
        }

        // Out of attempts: the level ends on the lose panel.
        if (GameManager.instance is { loseGame: true } && current.Attempts >= maxAttempts)
        {
            Finish(won: false);
            return;
        }

        if (AnswerSuperPowerPanel() || AnswerChestPanel())
        {
            return;
        }

        if (ShopStep() || TapOnwardButton())
        {
            return;
        }

        if (StepAssembly())
        {
            return;
        }

        if (!HoldFire && GameManager.instance is { isGameRunning: true, pause: false, loseGame: false } && SwordSwipe.LiveSword() is { } sword)
        {
            if (TrySwing(sword))
            {
                current.Shots++;
                return;
            }

            nextActionIn = 0.1f;
            return;
        }

        if (!HoldFire && GameManager.instance is { isGameRunning: true, pause: false, loseGame: false } && TryAim(out var point))
        {
            Tap(point, 0.08f);
            current.Shots++;
            CountWide();
            nextActionIn = pace.BeforeShot(Human(0.35f, 0.75f));
            return;
        }

        nextActionIn = 0.2f;
    }

    private void TrackLevel()
    {
        if (!EzSceneLoader.IsAlive)
        {
            return;
        }

        var scenes = EzSceneLoader.EzScenes;
        var active = engine.Scenes.ActiveScene;
        if (!scenes.IsLevelScene(active))
        {
            return;
        }

        var level = scenes.GetLevelNiceIndex(active);
        if (current is not null && level == currentLevel && active.Handle == sceneHandle)
        {
            return;
        }

        if (current is not null && level == currentLevel)
        {
            // The same level again: a retry after a loss.
            current.Attempts++;
            hostagesKilledBefore += hostagesKilledThisAttempt;
            hostagesKilledThisAttempt = 0;
            lossNoted = false;
            attemptSeconds = 0;
            sceneHandle = active.Handle;
            if (current.Attempts > maxAttempts)
            {
                current.Attempts = maxAttempts;
                Finish(won: false);
            }

            return;
        }

        if (current is not null)
        {
            // The next level opened: the previous one was won.
            current.Won = true;
            current.Finished = true;
            current.CoinsAfter = Data.CoinBalance.Get();
            if (currentLevel >= lastLevel)
            {
                Done = true;
                Log.RemoveSink(this);
                return;
            }
        }

        currentLevel = level;
        sceneHandle = active.Handle;
        current = new AutoplayReport.LevelResult { Level = level, Attempts = 1, CoinsBefore = Data.CoinBalance.Get(), Misses = pace.IsHuman ? 0 : null, SwordParts = assembledParts };
        assembledParts = null;
        lossNoted = false;
        coinsBeforeTaken = false;
        hostagesKilledBefore = 0;
        hostagesKilledThisAttempt = 0;
        Report.Levels.Add(current);
        framesInLevel = 0;
        attemptSeconds = 0;
        nextActionIn = pace.BeforeAnswer(Human(0.6f, 1.2f));
    }

    private int sceneHandle;

    // The parts chosen in a workshop between levels, until the level it opens starts.
    private List<string>? assembledParts;
    private int hostagesKilledBefore;
    private int hostagesKilledThisAttempt;
    private bool coinsBeforeTaken;
    private bool lossNoted;

    /// <summary>Says which enemies were still alive when a level was lost, so a designer sees where it went wrong.</summary>
    private void NoteLoss()
    {
        var left = new List<string>();
        foreach (var e in SceneObject.FindAll<Enemy>())
        {
            if (!e.IsDead)
            {
                var body = e.Transform.ChildCount > 1 ? e.Transform.GetChild(1) : e.Transform;
                var p = body.Position;
                left.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} at ({2:0.0}, {3:0.0}, {4:0.0})", e.Name, e.IsDown ? "down" : "standing", p.X, p.Y, p.Z));
            }
        }

        var at = PlayerMovement.Instance is { } player ? player.Transform.Position.Z : 0f;
        Log.Warning("Autoplay lost level {0} (attempt {1}) with the player at z {2:0.0}; alive: {3}", currentLevel, current?.Attempts ?? 0, at, left.Count == 0 ? "none" : string.Join(", ", left));
    }

    private void UpdateCounts()
    {
        NoteChests();
        foreach (var key in SceneObject.FindAll<ChestManaging.ChestKeyCollectable>(includeInactive: true))
        {
            if (key.Taken && countedKeys.Add(key))
            {
                current!.KeysCollected++;
            }
        }

        if (GameManager.instance is { } gm)
        {
            current!.EnemiesKilled = Math.Max(current.EnemiesKilled, gm.EnemyDown);
            current.EnemiesTotal = Math.Max(current.EnemiesTotal, gm.TotalEnemy);
            var dead = 0;
            foreach (var h in SceneObject.FindAll<Hostage>())
            {
                dead += h.IsDead ? 1 : 0;
            }

            hostagesKilledThisAttempt = Math.Max(hostagesKilledThisAttempt, dead);
            if (ArcadeController.Current is { } arcade && arcade.Alive())
            {
                current.ArcadeCoins = Math.Max(current.ArcadeCoins, arcade.m_CollectedCoins);
            }

            current.HostagesKilled = hostagesKilledBefore + hostagesKilledThisAttempt;
            if (!coinsBeforeTaken && gm.isGameRunning)
            {
                // The balance as the level starts, after the interface has applied its floor.
                current.CoinsBefore = Data.CoinBalance.Get();
                coinsBeforeTaken = true;
            }
        }

        current!.CoinsAfter = Data.CoinBalance.Get();
    }

    private void Finish(bool won)
    {
        if (current is not null)
        {
            current.Won = won;
            current.Finished = true;
            current.CoinsAfter = Data.CoinBalance.Get();
        }

        Done = true;
        Log.RemoveSink(this);
    }

    /// <summary>
    /// Plays the chest panel as a player would: opens it, picks closed chests at random while keys last,
    /// then takes the key video (with --take-videos) or leaves by the refuse button once it shows.
    /// </summary>
    private bool AnswerChestPanel()
    {
        var panel = SceneObject.FindAll<UI.ChestManaging.ChestPanel>().FirstOrDefault(p => p.IsActiveAndEnabled);
        if (panel is null)
        {
            return false;
        }

        if (ReadFirst((panel, panel.State)))
        {
            return true;
        }

        nextActionIn = pace.BeforeAnswer(Human(0.6f, 1.1f));
        switch (panel.State)
        {
            case UI.ChestManaging.ChestPanel.PanelState.Start:
                TapElement(panel.m_StartButton);
                break;
            case UI.ChestManaging.ChestPanel.PanelState.ChooseChest:
                var closed = panel.m_Chests.Where(c => c.Alive() && !c.IsUnlocked).ToArray();
                if (closed.Length > 0)
                {
                    TapElement(closed[random.Next(closed.Length)]);
                }

                break;
            case UI.ChestManaging.ChestPanel.PanelState.WatchVideo:
                if (!TakesVideos || !TapElement(panel.m_WatchVideoButton))
                {
                    TapElement(panel.m_NoThanksButton);
                }

                break;
            default:
                TapElement(panel.m_BackButton);
                break;
        }

        return true;
    }

    /// <summary>
    /// The power offer before a level: with --take-videos a card at random (a video grants it), otherwise
    /// the refuse button once it shows. Play waits while the offer is open.
    /// </summary>
    private bool AnswerSuperPowerPanel()
    {
        var panel = SceneObject.FindAll<UI.SuperPowerManaging.SuperPowerPanel>().FirstOrDefault(p => p.IsActiveAndEnabled && p.IsShown);
        if (panel is null)
        {
            return false;
        }

        if (ReadFirst(panel))
        {
            return true;
        }

        nextActionIn = pace.BeforeAnswer(Human(0.6f, 1.1f));
        if (TakesVideos && panel.m_SelectedPowerIndex < 0 && panel.m_PowerCards.Length > 0)
        {
            var pick = random.Next(panel.m_PowerCards.Length);
            if (TapElement(panel.m_PowerCards[pick].m_Button))
            {
                current!.PowersTaken.Add(panel.m_PowerCards[pick].m_IsChosen?.Name ?? "card " + pick.ToString(CultureInfo.InvariantCulture));
            }

            return true;
        }

        TapElement(panel.m_NoButton);
        return true;
    }

    private void NoteChests()
    {
        foreach (var panel in SceneObject.FindAll<UI.ChestManaging.ChestPanel>())
        {
            foreach (var chest in panel.m_Chests)
            {
                if (chest.Alive() && chest.IsUnlocked && chest.Reward is { } reward && countedChests.Add(chest))
                {
                    current!.ChestsOpened.Add(new AutoplayReport.ChestResult { Reward = reward.m_RewardType.ToString(), Value = reward.m_Value });
                }
            }
        }
    }

    /// <summary>Taps the middle of an interface element that is on screen; false when it is not.</summary>
    private bool TapElement(Component? element)
    {
        if (!element.Alive() || !element.SceneObject.ActiveInHierarchy || element.SceneObject.RectTransform is not { } rt)
        {
            return false;
        }

        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || !OnScreen(r.Center))
        {
            return false;
        }

        Tap(r.Center, 0.1f);
        return true;
    }

    private bool TapOnwardButton()
    {
        // One look through the scene; the names are tried in their order of preference.
        var buttons = SceneObject.FindAll<Button>();
        foreach (var name in onward)
        {
            foreach (var b in buttons)
            {
                if (b.SceneObject.Name != name || !b.IsActiveAndEnabled || !b.Interactable || b.SceneObject.RectTransform is not { } rt)
                {
                    continue;
                }

                var r = rt.ScreenRect;
                if (r.Width <= 0 || r.Height <= 0 || !OnScreen(r.Center))
                {
                    continue;
                }

                if (ReadFirst(b))
                {
                    return true;
                }

                Tap(r.Center, 0.1f);
                nextActionIn = pace.BeforeAnswer(Human(0.8f, 1.4f));
                return true;
            }
        }

        return false;
    }

    private bool TryAim(out Vector2 point)
    {
        point = default;
        var cam = Camera.Main;
        var player = PlayerMovement.Instance;
        if (cam is null || player is null)
        {
            return false;
        }

        var from = player.Transform.Position;
        var best = float.MaxValue;
        var countingDown = GameManager.instance?.GetComponent<PathEndWin>()?.SecondsLeft is not null;
        Vector3? target = null;

        // The scene is looked through once per aim, not once per enemy.
        var barrels = SceneObject.FindAllWithTag(Utility.BarrelTag);
        var traps = SceneObject.FindAll<Sibl>();
        var gun = SceneObject.FindFirst<RopeGun>();
        var muzzle = gun?.recoilGun?.FirePoint ?? gun?.Transform;
        var hostages = SceneObject.FindAll<Hostage>();
        var shotFrom = muzzle?.Position ?? from;

        foreach (var e in SceneObject.FindAll<Enemy>())
        {
            if (e.IsDead)
            {
                continue;
            }

            var body = e.Transform.ChildCount > 1 ? e.Transform.GetChild(1) : e.Transform;
            var p = body.Position + (e.IsDown ? Vector3.Zero : new Vector3(0, 0.4f, 0));
            // Enemies still on their feet are the threat; a limp one can wait.
            var d = Vector3.Distance(from, p) + (e.IsDown ? 8f : 0f);

            // Barrels next to a live enemy are worth a shot first: the blast does the work.
            foreach (var barrel in barrels)
            {
                var bp = barrel.Transform.Position;
                if (Vector3.Distance(bp, p) < 4f && Vector3.Distance(from, bp) < d + 2f && !NearHostage(hostages, bp, HostageBlastMargin) && Visible(cam, bp, out _))
                {
                    p = bp;
                    d = Vector3.Distance(from, bp) - 1f;
                    break;
                }
            }

            // A trap's target drops an enemy standing on the leaf it opens through the floor. One lying beside
            // the door (thrown there), or on a leaf another target opens, is not dropped by it: that one takes
            // a rope, or the other target.
            var trapNear = 6f;
            Vector3? trapAt = null;
            foreach (var trap in traps)
            {
                var tp = trap.Transform.Position;
                var near = Vector3.Distance(tp, p);
                if (!trap._hited && near < trapNear && OverTrap(trap, body.Position) && Visible(cam, AimPoint(cam, muzzle, tp), out _))
                {
                    trapNear = near;
                    trapAt = tp;
                }
            }

            if (trapAt is { } at)
            {
                p = at;
                d = Vector3.Distance(from, at) - 1f;
            }

            // Far enemies are left for later, except at the end of the path, where the markers show every one left.
            if (d < best && (d < 70f || countingDown) && !HostageInLine(hostages, shotFrom, p) && Visible(cam, p, out _))
            {
                best = d;
                target = p;
            }
        }

        if (target is not { } t || !Visible(cam, AimPoint(cam, muzzle, t), out var screen))
        {
            return false;
        }

        // A hand is never exact, and a player does not fire through a button: a touch there would press it.
        // A shot gone wide onto a button or the banner goes wide the other way instead, so it still misses.
        var error = pace.AimError(new Vector2(Human(-6f, 6f), Human(-6f, 6f)), Screen.Width, Screen.Height);
        point = OnScreenPoint(screen + error);
        if (pace.LastWide && InterfaceSystem.Current.IsPointerOverInterface(point))
        {
            point = OnScreenPoint(screen - error);
        }

        return !InterfaceSystem.Current.IsPointerOverInterface(point);
    }

    /// <summary>Whether a point lies over what the target drops (the leaf of a trapdoor it opens, or its tight trap), seen from above.</summary>
    private static bool OverTrap(Sibl target, Vector3 point)
    {
        Component? trap = target._myType switch
        {
            Sibl.Type.Right => target.trapGate?._rightAnimator,
            Sibl.Type.Left => target.trapGate?._leftAnimator,
            _ => target.trapTigh,
        };
        if (!trap.Alive())
        {
            return false;
        }

        foreach (var c in trap.GetComponentsInChildren<Tetherfall.Platform.Physics.Collider>())
        {
            if (c.GetComponent<Sibl>() is not null)
            {
                continue;
            }

            var b = c.Bounds;
            if (point.X >= b.Min.X - 0.3f && point.X <= b.Max.X + 0.3f && point.Z >= b.Min.Z - 0.3f && point.Z <= b.Max.Z + 0.3f)
            {
                return true;
            }
        }

        return false;
    }

    // A strong barrel's blast reaches seven units; a player keeps it clear of a captive.
    private const float HostageBlastMargin = 7.5f;

    private static bool NearHostage(Hostage[] hostages, Vector3 point, float margin)
    {
        foreach (var h in hostages)
        {
            if (!h.IsDead && !h.isFree && Vector3.Distance(h.Transform.Position, point) < margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A rope from <paramref name="from"/> to the target, and some way past it, would pass close to a captive.</summary>
    private static bool HostageInLine(Hostage[] hostages, Vector3 from, Vector3 target)
    {
        var along = target - from;
        var length = along.Length();
        if (length < 1e-3f)
        {
            return false;
        }

        var dir = along / length;
        foreach (var h in hostages)
        {
            if (h.IsDead || h.isFree)
            {
                continue;
            }

            var centre = h.Transform.Position + new Vector3(0f, 1f, 0f);
            var t = Math.Clamp(Vector3.Dot(centre - from, dir), 0f, length + 3f);
            if (Vector3.Distance(from + (dir * t), centre) < 1.1f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Where to touch so that the rope, which leaves the muzzle toward the touched point at the gun's aiming
    /// depth, passes through the target: a player learns to lead a shot the same way.
    /// </summary>
    private static Vector3 AimPoint(Camera cam, Transform? muzzle, Vector3 target)
    {
        if (muzzle is null)
        {
            return target;
        }

        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var from = muzzle.Position;
        var along = Vector3.Dot(target - from, forward);
        if (along < 1e-3f)
        {
            return target;
        }

        var s = (RopeGun.CameraClickDepth - Vector3.Dot(from - eye, forward)) / along;
        return from + ((target - from) * s);
    }

    private readonly HashSet<ChestManaging.ChestKeyCollectable> countedKeys = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UI.ChestManaging.ChestButton> countedChests = new(ReferenceEqualityComparer.Instance);

    /// <summary>Swings at the nearest live enemy in the sword's reach (or a barrel beside one); false when none is.</summary>
    private bool TrySwing(SwordController sword)
    {
        var cam = Camera.Main;
        if (cam is null || sword.m_Arm is not { } arm)
        {
            return false;
        }

        var shoulder = arm.Position;
        var best = float.MaxValue;
        Vector3? target = null;
        var enemies = SceneObject.FindAll<Enemy>();

        // A key in reach is taken first, as a player would before it passes out of reach.
        foreach (var key in SceneObject.FindAll<ChestManaging.ChestKeyCollectable>())
        {
            var p = key.Transform.Position;
            var d = Vector3.Distance(shoulder, p);
            if (d < best && d < SwordSwipe.Reach && Visible(cam, p, out _))
            {
                best = d;
                target = p;
            }
        }

        if (target is not null)
        {
            best = float.MinValue;
        }

        foreach (var e in enemies)
        {
            if (e.IsDead)
            {
                continue;
            }

            var p = SwingPoint(e);
            var d = Vector3.Distance(shoulder, p);
            if (d < best && d < SwordSwipe.Reach && Visible(cam, p, out _))
            {
                best = d;
                target = p;
            }
        }

        // Out of reach, but a barrel beside it is not: the blast does the work.
        if (target is null)
        {
            foreach (var barrel in SceneObject.FindAllWithTag(Utility.BarrelTag))
            {
                var bp = barrel.Transform.Position + new Vector3(0f, 0.5f, 0f);
                var d = Vector3.Distance(shoulder, bp);
                if (d >= best || d >= SwordSwipe.Reach || !Visible(cam, bp, out _))
                {
                    continue;
                }

                foreach (var e in enemies)
                {
                    if (!e.IsDead && Vector3.Distance(e.Transform.Position, barrel.Transform.Position) < 4f)
                    {
                        best = d;
                        target = bp;
                        break;
                    }
                }
            }
        }

        var side = random.Next(2) == 0 ? -1f : 1f;
        if (target is not { } t || !swipe.Plan(sword, cam, t + (cam.Transform.Up * pace.SwipeError()), pace.SwipeHalfLength(Human(1.3f, 1.9f)), side))
        {
            return false;
        }

        CountWide();
        swipe.Begin(engine.Input);
        return true;
    }

    /// <summary>Where to swing at an enemy: an enemy of breakable parts at the head (nothing less kills him), any other at the body.</summary>
    private static Vector3 SwingPoint(Enemy e)
    {
        if (e.GetComponent<SliceTest>() is null && e.Transform.ChildCount > 0 && e.Transform.GetChild(0).Find(SliceOnCollision.HeadColliderName) is { } head && head.SceneObject.ActiveInHierarchy)
        {
            return head.Position;
        }

        var body = e.Transform.ChildCount > 1 ? e.Transform.GetChild(1) : e.Transform;
        return body.Position + new Vector3(0f, 0.1f, 0f);
    }

    private bool StepSwipe()
    {
        var sword = SwordSwipe.LiveSword();
        var cam = Camera.Main;
        if (sword is null || cam is null)
        {
            swipe.Cancel(engine.Input);
            return false;
        }

        return swipe.Step(engine.Input, sword, cam);
    }

    private static bool Visible(Camera cam, Vector3 world, out Vector2 screen)
    {
        var s = cam.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0 && OnScreen(screen);
    }

    private static Vector2 OnScreenPoint(Vector2 p) => Vector2.Clamp(p, new Vector2(1f, 1f), new Vector2(Screen.Width - 1f, Screen.Height - 1f));

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height;

    /// <summary>
    /// The sword assembly, played as a player would: touch a part on the tray of the stage until one is
    /// chosen, then press the stage button. The report keeps the four parts chosen with the level the
    /// workshop opens (or with the workshop itself, where a catalogue lists it as a level).
    /// </summary>
    private bool StepAssembly()
    {
        if (SceneObject.FindFirst<Slicing.AssembleMiniGameController>() is not { } game)
        {
            return false;
        }

        assembledParts = new[] { game.m_LowerSinglePart, game.m_MiddleSinglePart, game.m_UpperSinglePart, game.m_DiamondPart }
            .Where(p => p is not null)
            .Select(p => p!.ID)
            .ToList();
        if (current is not null && EzSceneLoader.IsAlive && EzSceneLoader.EzScenes.IsLevelScene(engine.Scenes.ActiveScene))
        {
            current.SwordParts = assembledParts;
            assembledParts = null;
        }

        // The sword is made and the next scene is coming in behind the fade: nothing left to touch.
        if (engine.Scenes.IsPreparing || engine.Scenes.IsLoading)
        {
            return true;
        }

        var (tray, chosen) = game.m_State switch
        {
            Slicing.AssembleMiniGameController.MiniGameState.SelectMiddle => (game.m_SwordMiddlesTray, game.m_MiddleSinglePart),
            Slicing.AssembleMiniGameController.MiniGameState.SelectUpper => (game.m_SwordUpperTray, game.m_UpperSinglePart),
            _ => (game.m_SwordDiamondsTray, game.m_DiamondPart),
        };
        if (ReadFirst((game, game.m_State)))
        {
            return true;
        }

        nextActionIn = pace.BeforeAnswer(Human(0.5f, 0.9f));
        // Parts still waiting to fall onto their tray are not there to be touched yet.
        var lying = tray.partsHolder is { } holder
            ? Enumerable.Range(0, holder.ChildCount).Select(holder.GetChild).Where(p => p.SceneObject.ActiveSelf).ToList()
            : new List<Transform>();
        if (chosen is null && lying.Count > 0 && Camera.Main is { } cam)
        {
            var part = lying[random.Next(lying.Count)];
            if (Visible(cam, part.Position, out var screen))
            {
                Tap(screen, 0.08f);
            }

            return true;
        }

        if (game.m_NextButton is { IsActiveAndEnabled: true } button && !game.m_IsButtonClicked && button.SceneObject.RectTransform is { } rt && OnScreen(rt.ScreenRect.Center))
        {
            Tap(rt.ScreenRect.Center, 0.1f);
        }

        return true;
    }

    private void StepBeforeFirstLevel(float dt)
    {
        if (HoldingTap(dt))
        {
            return;
        }

        nextActionIn -= dt;
        if (nextActionIn <= 0 && !StepAssembly())
        {
            nextActionIn = 0.2f;
        }
    }

    // A tap is held for its time, then released; true while it is down.
    private bool HoldingTap(float dt)
    {
        if (!holding)
        {
            return false;
        }

        holdLeft -= dt;
        if (holdLeft <= 0)
        {
            engine.Input.Release();
            holding = false;
        }

        return true;
    }

    /// <summary>At a human pace: a shot or swipe just made that the hand sent wide is counted in the level's report.</summary>
    private void CountWide()
    {
        if (pace.IsHuman && pace.LastWide)
        {
            current!.Misses++;
        }
    }

    /// <summary>
    /// At a human pace a panel, screen or button that has just come up is read before its first tap: true
    /// (and the wait set) the first time it is seen. The bot's pace reads nothing.
    /// </summary>
    private bool ReadFirst(object what)
    {
        if (!pace.IsHuman || Equals(what, lastRead))
        {
            return false;
        }

        lastRead = what;
        nextActionIn = pace.ReadingTime();
        return true;
    }

    private object? lastRead;

    private void Tap(Vector2 point, float hold)
    {
        engine.Input.Press(point);
        holding = true;
        holdLeft = hold;
    }

    private float Human(float min, float max) => min + (float)random.NextDouble() * (max - min);

    void ILogSink.Write(LogEntry entry)
    {
        if (current is null)
        {
            return;
        }

        if (entry.Level == LogLevel.Warning)
        {
            current.Warnings.Add(entry.Message);
        }
        else if (entry.Level == LogLevel.Error)
        {
            current.Errors.Add(entry.Message);
        }
    }
}
