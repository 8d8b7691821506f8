using System.Collections;
using System.Numerics;
using Data;
using Qen.Framework.Feel;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Interface;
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
public sealed class AssembleMiniGameController : Behaviour, IMultipleEvent, IMultipleEventHandler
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
        FillTray(m_SwordMiddlesTray, m_SwordParts?.MiddleParts);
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
    }

    /// <summary>A part model on a tray was touched.</summary>
    public void OnSwordPartClicked(SwordPartData part)
    {
        var item = part.swordSinglePart;
        if (item is null || (m_MiddleSinglePart is null && part.partPosition != SwordPartData.PartPosition.Middle))
        {
            return;
        }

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

                break;
            default:
                return;
        }

        GenerateSword();
        part.SceneObject.Transform.SetParent(null);
        Destroy(part.SceneObject);
        UpdateButton();
        if (m_BladeAnimation is not null)
        {
            if (m_LowerSinglePart is not null && m_MiddleSinglePart is not null && m_UpperSinglePart is not null && m_DiamondPart is not null)
            {
                m_BladeAnimation.Play();
            }
            else
            {
                m_BladeAnimation.Rewind();
            }
        }
    }

    public void OnClickStartButton() => StartRoutine(Finish());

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

    /// <summary>Lays a copy of <paramref name="item"/>'s model at a random spot of the tray, ready to be picked.</summary>
    private static void Place(PartsTray tray, SwordSinglePart item)
    {
        if (tray.partsHolder is null || item.partTemplate is null)
        {
            return;
        }

        var model = Instantiate(item.partTemplate, tray.partsHolder);
        var r = tray.instantiateRadius;
        model.Transform.LocalPosition = new Vector3(Rng.Range(-r, r), Rng.Range(-r, r), 0f);
        if (model.GetComponent<SwordPartData>() is { } data)
        {
            data.canSelect = true;
            data.swordSinglePart = item;
        }
    }

    /// <summary>Lays at most <see cref="PartsTray.maxPartCount"/> distinct owned items of the list on the tray, drawn at random.</summary>
    private static void FillTray(PartsTray tray, SwordPartList? list)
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
            Place(tray, left[pick]);
            left.RemoveAt(pick);
        }
    }

    private static void PutBack(SwordSinglePart? earlier, PartsTray tray)
    {
        if (earlier is not null)
        {
            Place(tray, earlier);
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

        if (m_NextButton.GetComponent<Image>() is { } image)
        {
            image.SpriteFile = look;
        }

        m_NextButton.SceneObject.SetActive(true);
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
                break;
        }
    }

    private IEnumerator HideButton()
    {
        yield return new WaitForSeconds(m_ButtonDeactivationDelay);
        m_NextButton?.SceneObject.SetActive(false);
        m_IsButtonClicked = false;
    }

    private void SwitchTray(PartsTray previous, PartsTray next, SwordPartList? list)
    {
        if (previous.plate is { } old && next.plate is { } plate)
        {
            plate.SceneObject.SetActive(true);
            var target = old.Position;
            Tween.To(() => plate.Position, p => plate.Position = p, target, m_TraySwitchDuration).SetDelay(m_TrayEnterDelay);
            var exit = m_TrayExitPoint?.Position ?? old.Position;
            Tween.To(() => old.Position, p => old.Position = p, exit, m_TraySwitchDuration)
                .OnComplete(() => old.SceneObject.SetActive(false));
        }

        FillTray(next, list);
    }

    private IEnumerator Finish()
    {
        SaveSword();
        yield return WaitForEndOfFrame.Instance;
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
