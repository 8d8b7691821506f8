using System.Collections;
using System.Numerics;
using Data;
using Qen.Framework.Feel;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.GenericEventSystem;

namespace Slicing;

/// <summary>
/// The sword assembly between levels: a random owned pommel is given, then the player picks a grip, a
/// guard and a diamond from the parts scattered on three trays, one tray at a time. Each pick is shown
/// on the preview sword at once; one button moves to the next tray and finally saves the sword and
/// raises <see cref="OnEnd"/>.
/// </summary>
public sealed class AssembleMiniGameController : Behaviour, IMultipleEvent, IMultipleEventHandler, IContentValidator
{
    public SwordAllPartsList? m_SwordParts;
    public SwordPartList? m_Diamonds;
    public Button? m_NextButton;
    public float m_ButtonDeactivationDelay = 0.5f;
    [Picture] public string? m_ButtonNextImage;
    [Picture] public string? m_ButtonStartImage;
    public bool m_IsButtonClicked;
    public Transform? m_TrayExitPoint;
    public float m_TraySwitchDuration = 0.6f;
    public float m_TrayEnterDelay = 0.5f;
    public PartsTray m_SwordMiddlesTray = new();
    public PartsTray m_SwordUpperTray = new();
    public PartsTray m_SwordDiamondsTray = new();
    public List<Transform> m_SwordHolder = new();
    public Transform? m_LowerHolder;
    public SceneObject? m_AppearParticle;
    public Vector3 m_AppearParticleOffset;
    public Transform? m_BladePoint;
    public FeelAnimation? m_BladeAnimation;
    public Renderer? m_BladeHalo;
    public MiniGameState m_State = MiniGameState.SelectMiddle;

    /// <summary>The image whose sprite shows the button's look; the button's own image when empty.</summary>
    public Image? m_ButtonIcon;

    /// <summary>Coloured in the chosen diamond's glow colours.</summary>
    public ParticleSystem? m_BladeGlow;

    /// <summary>A see-through shell round the blade, tinted in the chosen diamond's glow colour.</summary>
    public Renderer? m_BladeAura;

    /// <summary>How strongly the aura shows (its alpha).</summary>
    public float m_BladeAuraAlpha = 0.35f;

    /// <summary>Played when the player starts: the finished sword is shown off before the next level opens.</summary>
    public FeelAnimation? m_FinishAnimation;

    /// <summary>The longest the end waits for the blade's animation, and then for the show, in seconds.</summary>
    public float m_FinishMaxSeconds = 4f;

    /// <summary>Tells the player what to do: one text per stage, then one for the finished sword.</summary>
    public TextLabel? m_StageHint;

    public List<string> m_StageHints = new();

    /// <summary>How high above its tray a part is let fall, in the parts holder's units.</summary>
    public float m_DropHeight = 0.5f;

    /// <summary>Seconds between the parts falling onto one tray.</summary>
    public float m_DropStagger = 0.12f;

    /// <summary>Seconds before the first tray's parts fall.</summary>
    public float m_FirstDropDelay = 0.3f;

    public CustomEvent OnStart = new();
    public CustomEvent OnEnd = new();

    private readonly ClickHooks m_Hooks = new();
    private Action<IMultipleEventHandler>? m_OnDestroy;

    public enum MiniGameState
    {
        SelectMiddle = 0,
        SelectUpper = 1,
        SelectDiamond = 2,
    }

    public SwordSinglePart? m_MiddleSinglePart { get; private set; }

    public SwordSinglePart? m_UpperSinglePart { get; private set; }

    public SwordSinglePart? m_LowerSinglePart { get; private set; }

    public SwordSinglePart? m_DiamondPart { get; private set; }

    /// <summary>Fills the grips tray, gives a random owned pommel and builds the preview.</summary>
    public void StartMiniGame()
    {
        FillTray(m_SwordMiddlesTray, m_SwordParts?.MiddleParts, Time.GameTime + m_FirstDropDelay);
        var lowers = m_SwordParts?.LowerParts;
        if (lowers is not null && lowers.BoughtItemIndices.Count > 0)
        {
            var index = lowers.BoughtItemIndices[Rng.Range(0, lowers.BoughtItemIndices.Count)];
            m_LowerSinglePart = lowers.GetItem(index);
            if (m_LowerSinglePart.PartData is { } data)
            {
                data.swordSinglePart = m_LowerSinglePart;
            }
        }
        else
        {
            Log.Warning("Sword assembly: no lower part is owned; the sword is built without one");
        }

        GenerateSword();
        ShowHint();
    }

    /// <summary>The sword is being shown off and the next level will open when that is done.</summary>
    public bool IsFinishing { get; private set; }

    /// <summary>A part model on a tray was touched.</summary>
    public void OnSwordPartClicked(SwordPartData part)
    {
        var item = part.swordSinglePart;
        if (item is null
            || IsFinishing
            || part.partPosition is < SwordPartData.PartPosition.Lower or > SwordPartData.PartPosition.Diamond
            || (m_MiddleSinglePart is null && part.partPosition != SwordPartData.PartPosition.Middle))
        {
            return;
        }

        // Off its tray first, so the part going back may take its cell.
        part.SceneObject.Transform.SetParent(null);
        switch (part.partPosition)
        {
            case SwordPartData.PartPosition.Lower:
                m_LowerSinglePart = item;
                break;
            case SwordPartData.PartPosition.Middle:
                PutBack(m_MiddleSinglePart, m_SwordMiddlesTray);
                m_MiddleSinglePart = item;
                break;
            case SwordPartData.PartPosition.Upper:
                PutBack(m_UpperSinglePart, m_SwordUpperTray);
                m_UpperSinglePart = item;
                break;
            case SwordPartData.PartPosition.Diamond:
                PutBack(m_DiamondPart, m_SwordDiamondsTray);
                m_DiamondPart = item;
                if (part.HaloMaterial is { } halo)
                {
                    ChangeHaloMaterial(halo);
                }

                SwordGenerator.SetParticleColor(m_BladeGlow, part.Laser?.GlowColor);
                if (m_BladeAura is not null && part.Laser?.GlowColor is { } glow && m_BladeAura.Material is { } aura)
                {
                    var c = glow.startColor.EvaluateAtBirth(0.5f, 0.5f);
                    aura.Color = new Color(c.R, c.G, c.B, m_BladeAuraAlpha);
                }

                break;
        }

        GenerateSword();
        Destroy(part.SceneObject);
        UpdateButton();
        // The sword is complete: the blade grows out of the diamond and glows in its colours.
        var complete = m_LowerSinglePart is not null && m_MiddleSinglePart is not null && m_UpperSinglePart is not null && m_DiamondPart is not null;
        AudioManager.instance?.Play(complete ? SoundId.PowerOn : SoundId.Click);
        if (complete)
        {
            m_BladeAnimation?.Play();
            m_BladeGlow?.Play();
        }
        else
        {
            m_BladeAnimation?.Rewind();
            m_BladeGlow?.Stop();
        }
    }

    /// <summary>Saves the sword, shows it off and then raises <see cref="OnEnd"/>; a second call while that runs does nothing.</summary>
    public void OnClickStartButton()
    {
        if (!IsFinishing)
        {
            IsFinishing = true;
            StartRoutine(Finish());
        }
    }

    public void ChangeHaloMaterial(Material material)
    {
        if (m_BladeHalo is not null)
        {
            m_BladeHalo.SharedMaterial = material;
        }
    }

    /// <summary>Rebuilds the preview sword on every preview place from the current choices.</summary>
    public void GenerateSword()
    {
        foreach (var place in m_SwordHolder)
        {
            if (place is null)
            {
                continue;
            }

            for (var i = place.ChildCount - 1; i >= 0; i--)
            {
                var child = place.GetChild(i).SceneObject;
                child.Transform.SetParent(null);
                Destroy(child);
            }

            var lowerPosition = m_LowerHolder?.Position ?? place.Position;
            if (SwordAssembly.Install(m_MiddleSinglePart, place, place.Position) is { } middle)
            {
                lowerPosition = SwordAssembly.HolderPosition(middle, SwordAssembly.LowerHolder);
                if (SwordAssembly.Install(m_UpperSinglePart, place, SwordAssembly.HolderPosition(middle, SwordAssembly.UpperHolder)) is { } upper)
                {
                    var laser = SwordAssembly.HolderPosition(upper, SwordAssembly.LaserHolder);
                    if (SwordAssembly.Install(m_DiamondPart, place, laser) is { } diamond
                        && m_BladePoint is not null
                        && diamond.GetComponent<SwordPartData>()?.AttachPoint is { } attach)
                    {
                        m_BladePoint.Position = attach.Position;
                    }
                }
            }

            SwordAssembly.Install(m_LowerSinglePart, place, lowerPosition);
            if (m_AppearParticle is not null)
            {
                var splash = Instantiate(m_AppearParticle, place.Position + m_AppearParticleOffset, Quaternion.Identity);
                Destroy(splash, 1f);
            }
        }
    }

    /// <summary>Writes the four choices under the saved-sword keys.</summary>
    public void SaveSword()
    {
        SwordAssembly.Save(m_DiamondPart, m_UpperSinglePart, m_MiddleSinglePart, m_LowerSinglePart);
        Log.Info(
            "Sword assembled: {0}, {1}, {2}, {3}",
            m_LowerSinglePart?.ID ?? "-",
            m_MiddleSinglePart?.ID ?? "-",
            m_UpperSinglePart?.ID ?? "-",
            m_DiamondPart?.ID ?? "-");
    }

    public void AddEvents(EventList list)
    {
        list.Add(OnStart);
        list.Add(OnEnd);
    }

    public void AddActions(ActionList list) => list.Add(new CustomAction(StartMiniGame));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnEnable() => m_Hooks.Hook(m_NextButton, OnNextClicked);

    protected override void OnDisable() => m_Hooks.UnhookAll();

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    protected override void Update() => DropDueParts();

    /// <summary>Trays that can hold a part and have room for it, and timings that are not negative.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        foreach (var (tray, field) in new[] { (m_SwordMiddlesTray, "m_SwordMiddlesTray"), (m_SwordUpperTray, "m_SwordUpperTray"), (m_SwordDiamondsTray, "m_SwordDiamondsTray") })
        {
            if (tray.maxPartCount < 1)
            {
                validation.Error($"a tray must hold at least one part (maxPartCount is {tray.maxPartCount})", $".{field}.maxPartCount");
            }

            if (!(tray.instantiateRadius > 0f))
            {
                validation.Error($"the square the parts lie in needs a size (instantiateRadius is {tray.instantiateRadius})", $".{field}.instantiateRadius");
            }
        }

        foreach (var (value, field) in new[] { (m_DropHeight, "m_DropHeight"), (m_DropStagger, "m_DropStagger"), (m_FirstDropDelay, "m_FirstDropDelay"), (m_FinishMaxSeconds, "m_FinishMaxSeconds"), (m_ButtonDeactivationDelay, "m_ButtonDeactivationDelay"), (m_TraySwitchDuration, "m_TraySwitchDuration"), (m_TrayEnterDelay, "m_TrayEnterDelay") })
        {
            if (!(value >= 0f))
            {
                validation.Error($"{field} must not be negative (is {value})", "." + field);
            }
        }
    }

    /// <summary>
    /// Lays a copy of <paramref name="item"/>'s model on the tray, ready to be picked: it falls at
    /// <paramref name="dropTime"/> from above a random free cell of the tray's square and settles on the board
    /// (<see cref="TrayPart"/>). The square (half width <see cref="PartsTray.instantiateRadius"/>) is cut into
    /// as many cells as the tray holds parts, so no two parts land on each other; a part lies within its cell.
    /// </summary>
    private void Place(PartsTray tray, SwordSinglePart item, float dropTime)
    {
        if (tray.partsHolder is null || item.partTemplate is null)
        {
            return;
        }

        var model = Instantiate(item.partTemplate, tray.partsHolder);
        if (model.GetComponent<SwordPartData>() is { } data)
        {
            data.canSelect = true;
            data.swordSinglePart = item;
        }

        var r = tray.instantiateRadius;
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, tray.maxPartCount))));
        var cellSize = 2f * r / side;
        var cell = FreeCell(tray, side * side);
        var jitter = cellSize * 0.04f;
        var spot = new Vector2(
            -r + ((cell % side) + 0.5f) * cellSize + Rng.Range(-jitter, jitter),
            -r + ((cell / side) + 0.5f) * cellSize + Rng.Range(-jitter, jitter));

        // On its broadest face with its longest side across the board (either way round and a little askew, so
        // no two lie alike), tipped a little so it tumbles as it lands.
        var lying = LyingPose(model);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rng.Range(-0.2f, 0.2f) + (Rng.Range(0, 2) == 0 ? 0f : MathF.PI));
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rng.Range(-0.3f, 0.3f));
        model.SetActive(false);
        var part = model.AddComponent<TrayPart>();
        part.Prepare(cell, new Vector3(spot.X, spot.Y, m_DropHeight), turn * tip * lying, dropTime, r + cellSize * 0.5f);
    }

    /// <summary>
    /// The turn that lays a model on the board (the holder's z points up): the longest side of its box collider
    /// along the holder's x, the shortest up.
    /// </summary>
    private static Quaternion LyingPose(SceneObject model)
    {
        if (model.GetComponent<BoxCollider>() is not { } box)
        {
            return Quaternion.Identity;
        }

        var size = box.Size;
        float[] sides = [size.X, size.Y, size.Z];
        var axes = new[] { 0, 1, 2 }.OrderBy(i => sides[i]).ToArray();
        var rows = new Vector3[3];
        rows[axes[2]] = Vector3.UnitX;
        rows[axes[1]] = Vector3.UnitY;
        rows[axes[0]] = Vector3.UnitZ;
        var m = Rows(rows);
        if (m.GetDeterminant() < 0f)
        {
            // A mirror is no turn: the middle side goes the other way.
            rows[axes[1]] = -Vector3.UnitY;
            m = Rows(rows);
        }

        return Quaternion.CreateFromRotationMatrix(m);

        static Matrix4x4 Rows(Vector3[] r) =>
            new(r[0].X, r[0].Y, r[0].Z, 0f, r[1].X, r[1].Y, r[1].Z, 0f, r[2].X, r[2].Y, r[2].Z, 0f, 0f, 0f, 0f, 1f);
    }

    /// <summary>A random cell of the tray that no part lies in, or any cell when all are taken.</summary>
    private static int FreeCell(PartsTray tray, int cells)
    {
        var taken = new bool[cells];
        var holder = tray.partsHolder!;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GetComponent<TrayPart>() is { } other && other.Cell < cells)
            {
                taken[other.Cell] = true;
            }
        }

        var free = Enumerable.Range(0, cells).Where(c => !taken[c]).ToList();
        return free.Count > 0 ? free[Rng.Range(0, free.Count)] : Rng.Range(0, cells);
    }

    /// <summary>Lets fall the parts whose time has come, on trays that are in place.</summary>
    private void DropDueParts()
    {
        foreach (var tray in new[] { m_SwordMiddlesTray, m_SwordUpperTray, m_SwordDiamondsTray })
        {
            if (tray.partsHolder is not { } holder || !holder.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            for (var i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GetComponent<TrayPart>() is { Dropped: false } part && Time.GameTime >= part.DropTime)
                {
                    part.Drop();
                }
            }
        }
    }

    /// <summary>Lays at most <see cref="PartsTray.maxPartCount"/> distinct owned items of the list on the tray, drawn at random.</summary>
    private void FillTray(PartsTray tray, SwordPartList? list, float firstDrop)
    {
        if (list is null)
        {
            return;
        }

        var left = list.BoughtItems.ToList();
        var count = Math.Min(left.Count, tray.maxPartCount);
        for (var i = 0; i < count; i++)
        {
            var pick = Rng.Range(0, left.Count);
            Place(tray, left[pick], firstDrop + i * m_DropStagger);
            left.RemoveAt(pick);
        }
    }

    private void PutBack(SwordSinglePart? earlier, PartsTray tray)
    {
        if (earlier is not null)
        {
            Place(tray, earlier, Time.GameTime);
        }
    }

    private void UpdateButton()
    {
        var (ready, look) = m_State switch
        {
            MiniGameState.SelectMiddle => (m_MiddleSinglePart is not null, m_ButtonNextImage),
            MiniGameState.SelectUpper => (m_UpperSinglePart is not null, m_ButtonNextImage),
            _ => (m_DiamondPart is not null, m_ButtonStartImage),
        };
        if (!ready || m_NextButton is null)
        {
            return;
        }

        if ((m_ButtonIcon ?? m_NextButton.GetComponent<Image>()) is { } image)
        {
            image.SpriteFile = look;
        }

        m_NextButton.SceneObject.SetActive(true);
        ShowHint();
    }

    /// <summary>The hint of the current stage, or the last hint once the stage's choice is made at the diamonds.</summary>
    private void ShowHint()
    {
        if (m_StageHint is null || m_StageHints.Count == 0)
        {
            return;
        }

        var index = (int)m_State + (m_State == MiniGameState.SelectDiamond && m_DiamondPart is not null ? 1 : 0);
        m_StageHint.Text = m_StageHints[Math.Min(index, m_StageHints.Count - 1)];
    }

    private void OnNextClicked()
    {
        if (m_IsButtonClicked)
        {
            return;
        }

        m_IsButtonClicked = true;
        StartRoutine(HideButton());
        switch (m_State)
        {
            case MiniGameState.SelectMiddle:
                SwitchTray(m_SwordMiddlesTray, m_SwordUpperTray, m_SwordParts?.UpperParts);
                m_State = MiniGameState.SelectUpper;
                break;
            case MiniGameState.SelectUpper:
                SwitchTray(m_SwordUpperTray, m_SwordDiamondsTray, m_Diamonds);
                m_State = MiniGameState.SelectDiamond;
                break;
            default:
                OnClickStartButton();
                return;
        }

        ShowHint();
    }

    private IEnumerator HideButton()
    {
        yield return new WaitForSeconds(m_ButtonDeactivationDelay);
        m_NextButton?.SceneObject.SetActive(false);
        m_IsButtonClicked = false;
    }

    private void SwitchTray(PartsTray previous, PartsTray next, SwordPartList? list)
    {
        // Parts still tumbling stop where they are, so they leave with their tray.
        if (previous.partsHolder is { } leaving)
        {
            for (var i = 0; i < leaving.ChildCount; i++)
            {
                if (leaving.GetChild(i).GetComponent<TrayPart>() is { Dropped: true, Settled: false } part)
                {
                    part.Freeze();
                }
            }
        }

        if (previous.plate is { } old && next.plate is { } plate)
        {
            plate.SceneObject.SetActive(true);
            var target = old.Position;
            Tween.To(() => plate.Position, p => plate.Position = p, target, m_TraySwitchDuration).SetDelay(m_TrayEnterDelay);
            var exit = m_TrayExitPoint?.Position ?? old.Position;
            Tween.To(() => old.Position, p => old.Position = p, exit, m_TraySwitchDuration)
                .OnComplete(() => old.SceneObject.SetActive(false));
        }

        FillTray(next, list, Time.GameTime + m_TrayEnterDelay + m_TraySwitchDuration);
    }

    /// <summary>
    /// The end: the choice is saved first (nothing is lost if the game stops during the show), then the
    /// blade's own animation is let finish, the finished sword is shown off, and only then the next level is
    /// asked for.
    /// </summary>
    private IEnumerator Finish()
    {
        SaveSword();
        yield return WaitForEndOfFrame.Instance;

        // An animation set to loop for ever must not keep the player here: each wait ends after a while.
        if (m_BladeAnimation is { } blade)
        {
            var until = Time.GameTime + m_FinishMaxSeconds;
            yield return new WaitWhile(() => blade.IsPlaying && Time.GameTime < until);
        }

        if (m_FinishAnimation is { } show)
        {
            show.Play();
            m_BladeGlow?.Emit(90);
            AudioManager.instance?.Play(SoundId.LevelWon);
            var until = Time.GameTime + m_FinishMaxSeconds;
            yield return null;
            yield return new WaitWhile(() => show.IsPlaying && Time.GameTime < until);
        }

        OnEnd.Invoke();
    }

    /// <summary>One tray of parts: the plate that moves, where the models lie, how many and how widely scattered.</summary>
    [Serializable]
    public sealed class PartsTray
    {
        public Transform? plate;
        public Transform? partsHolder;
        public int maxPartCount = 4;
        public float instantiateRadius = 0.5f;
    }
}
