using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Storage;

namespace Slicing;

/// <summary>
/// Dresses the sword of a sword level in the parts the player assembled: reads the four saved choices
/// (writing first-run ones if there are none), builds the hilt from the middle, lower and upper parts,
/// starts the blade at the upper part's laser holder and gives it the diamond's halo and colours.
/// </summary>
public sealed class SwordGenerator : Behaviour
{
    [Stored] private Transform? m_SwordHolder;
    [Stored] private Renderer? m_SwordBlade;
    [Stored] private Transform? m_BladePosition;
    [Stored] private ParticleSystem? m_LaserGlow;
    [Stored] private ParticleSystem? m_LaserTrail;
    [Stored] private SwordAllPartsList? m_SwordPartsList;
    [Stored] private SwordPartList? m_SwordDiamondList;
    [Stored] private SwordSinglePart? m_DefaultDiamondPart;
    [Stored] private SwordSinglePart? m_DefaultUpperPart;
    [Stored] private SwordSinglePart? m_DefaultMiddlePart;
    [Stored] private SwordSinglePart? m_DefaultLowerPart;

    private SwordSinglePart? m_DiamondPart;
    private SwordSinglePart? m_UpperPart;
    private SwordSinglePart? m_MiddlePart;
    private SwordSinglePart? m_LowerPart;

    public SwordSinglePart? DiamondPart => m_DiamondPart;

    public SwordSinglePart? UpperPart => m_UpperPart;

    public SwordSinglePart? MiddlePart => m_MiddlePart;

    public SwordSinglePart? LowerPart => m_LowerPart;

    /// <summary>Reads the saved parts (on a first run, saves the first owned ones) and builds the sword.</summary>
    public void LoadSwordItems()
    {
        var lowers = m_SwordPartsList?.LowerParts;
        var middles = m_SwordPartsList?.MiddleParts;
        var uppers = m_SwordPartsList?.UpperParts;
        if (!Preferences.HasKey(SwordAssembly.DiamondKey))
        {
            Preferences.SetString(SwordAssembly.DiamondKey, SwordAssembly.FirstOwnedId(m_SwordDiamondList, m_DefaultDiamondPart));
            Preferences.SetString(SwordAssembly.UpperKey, SwordAssembly.FirstOwnedId(uppers, m_DefaultUpperPart));
            Preferences.SetString(SwordAssembly.MiddleKey, SwordAssembly.FirstOwnedId(middles, m_DefaultMiddlePart));
            Preferences.SetString(SwordAssembly.LowerKey, SwordAssembly.FirstOwnedId(lowers, m_DefaultLowerPart));
        }

        m_DiamondPart = Read(m_SwordDiamondList, SwordAssembly.DiamondKey, m_DefaultDiamondPart);
        m_UpperPart = Read(uppers, SwordAssembly.UpperKey, m_DefaultUpperPart);
        m_MiddlePart = Read(middles, SwordAssembly.MiddleKey, m_DefaultMiddlePart);
        m_LowerPart = Read(lowers, SwordAssembly.LowerKey, m_DefaultLowerPart);
        GenerateLoadedData();
    }

    /// <summary>Builds the sword from the parts in use.</summary>
    public void GenerateLoadedData()
    {
        if (m_SwordHolder is null)
        {
            return;
        }

        for (var i = m_SwordHolder.ChildCount - 1; i >= 0; i--)
        {
            var child = m_SwordHolder.GetChild(i).SceneObject;
            child.Transform.SetParent(null);
            Destroy(child);
        }

        var lowerPosition = m_SwordHolder.Position;
        var upperPosition = m_SwordHolder.Position;
        if (Place(m_MiddlePart, m_SwordHolder.Position) is { } middle)
        {
            upperPosition = SwordAssembly.HolderPosition(middle, SwordAssembly.UpperHolder);
            lowerPosition = SwordAssembly.HolderPosition(middle, SwordAssembly.LowerHolder);
        }

        Place(m_LowerPart, lowerPosition);
        if (Place(m_UpperPart, upperPosition) is { } upper && m_BladePosition is not null)
        {
            m_BladePosition.Position = SwordAssembly.HolderPosition(upper, SwordAssembly.LaserHolder);
        }

        // The diamond only colours the blade; its model is not placed in a level.
        if (m_DiamondPart?.PartData is { } diamond)
        {
            if (m_SwordBlade is not null && diamond.HaloMaterial is { } halo)
            {
                m_SwordBlade.SharedMaterial = halo;
            }

            if (diamond.Laser is { } laser)
            {
                SetParticleColor(m_LaserGlow, laser.GlowColor);
                SetParticleColor(m_LaserTrail, laser.TrailColor);
            }
        }
    }

    public static void SetParticleColor(ParticleSystem? system, ColorData? color)
    {
        if (system is not null && color is not null)
        {
            color.ApplyTo(system);
        }
    }

    protected override void Start() => LoadSwordItems();

    private static SwordSinglePart? Read(SwordPartList? list, string key, SwordSinglePart? fallback) =>
        SwordAssembly.Resolve(list, Preferences.GetString(key, ""), fallback, key);

    /// <summary>
    /// A hilt part is only looked at: its colliders are switched off so the blade's own edges never cut
    /// it and it never knocks anything.
    /// </summary>
    private SceneObject? Place(SwordSinglePart? part, System.Numerics.Vector3 position)
    {
        var model = SwordAssembly.Install(part, m_SwordHolder!, position);
        if (model is not null)
        {
            foreach (var collider in model.GetComponentsInChildren<Collider>(true))
            {
                collider.Enabled = false;
            }
        }

        return model;
    }
}
