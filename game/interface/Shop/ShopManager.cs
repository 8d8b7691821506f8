using System.Numerics;
using ComponentAssetLinking.Builtins;
using Data;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Slicing;
using Zandel.Framework.UI.Tabs;

namespace UI.Shop;

/// <summary>
/// The shop screen: its tabs, the back button, and the stand above the grid where the selected gun or
/// sword part turns, or the selected rope sways. The stand shows what belongs to the open tab: the gun on
/// the guns tab, the rope on the ropes tab, a page's part on its sword-part tab.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>A sword-part page: its tab and the list of parts it shows.</summary>
    [Serializable]
    public sealed class PageItemList
    {
        public PageTabButton? tabButton;
        public SwordPartList? swordParts;
    }

    public Button? backButton;
    public RectTransform? startPanel;
    public TabButtonManager? tabManager;
    public PageTabButton? gunTabs;
    public PageTabButton? ropeTab;
    public PageTabButton? upgradeTab;
    public SceneObject? item3DProjector;
    public SceneObject? shopItem;
    public SceneObject? ropeObject;
    public MeshRenderer? ropeModel;
    public MeshRenderer? ropeModelCenter;
    public Transform? rotatorPlace;
    [Stored] private PageItemList?[] m_PageItemLists = Array.Empty<PageItemList?>();
    public GunList? gunList;
    public RopeList? ropeList;
    public AudioClip? switchOutMenuSound;
    public GlobalSoundPlayer? soundPlayer;

    /// <summary>The longest side a model is scaled to on the stand, centred on its turntable; 0 keeps each model's own size.</summary>
    public float modelSize;

    [Stored] private SceneObject? m_CurrentModel;
    [Stored] private int m_SelectedIndex = -1;
    public bool isGunSelected = true;
    [NotStored] private SwordPartList? m_SelectedPartList;
    private readonly List<(SwordPartList List, Action<int> Handler)> partHandlers = new();

    private readonly ClickHooks clicks = new();

    public SceneObject? CurrentModel => m_CurrentModel.Alive() ? m_CurrentModel : null;

    public int SelectedIndex => m_SelectedIndex;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        clicks.Hook(backButton, Leave);
        if (gunList.Alive())
        {
            gunList.OnChangeCurrentItem += ShowGun;
        }

        if (ropeList.Alive())
        {
            ropeList.OnChangeCurrentItem += ShowRope;
        }

        if (tabManager.Alive())
        {
            tabManager.OnChangePage += OnTabChanged;
        }

        // Only the first four sword-part pages are watched.
        for (var i = 0; i < Math.Min(4, m_PageItemLists.Length); i++)
        {
            if (m_PageItemLists[i]?.swordParts is { } parts && parts.Alive())
            {
                Action<int> handler = index => ShowPart(parts, index);
                parts.OnChangeCurrentItem += handler;
                partHandlers.Add((parts, handler));
            }
        }

        item3DProjector?.SetActive(true);
        shopItem?.SetActive(true);
        var tab = tabManager.Alive() ? tabManager.SelectedTab : null;
        if ((tab is null || !ShowItemOf(tab)) && gunList.Alive())
        {
            ShowGun(gunList.GetCurrentItemIndex());
        }
    }

    protected override void Start()
    {
        // The open tab's item, so the guns tab never opens over a sword part.
        if (tabManager.Alive() && tabManager.SelectedTab is { } tab && ShowItemOf(tab))
        {
            return;
        }

        if (m_PageItemLists.Length > 0 && m_PageItemLists[0]?.swordParts is { } first && first.Alive())
        {
            ShowPart(first, first.GetCurrentItemIndex());
        }
    }

    private void OnTabChanged(PageTabButton tab) => ShowItemOf(tab);

    /// <summary>Puts the selected item of a tab's page on the stand; false for a tab with no item (upgrades).</summary>
    private bool ShowItemOf(PageTabButton tab)
    {
        if (ReferenceEquals(tab, gunTabs) && gunList.Alive())
        {
            ShowGun(gunList.GetCurrentItemIndex());
            return true;
        }

        if (ReferenceEquals(tab, ropeTab) && ropeList.Alive())
        {
            ShowRope(ropeList.GetCurrentItemIndex());
            return true;
        }

        foreach (var entry in m_PageItemLists)
        {
            if (entry is { swordParts: { } parts } && ReferenceEquals(entry.tabButton, tab) && parts.Alive())
            {
                ShowPart(parts, parts.GetCurrentItemIndex());
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts a sword part on the stand; the part already there stays.</summary>
    public void ShowPart(SwordPartList list, int index)
    {
        if (isGunSelected && ReferenceEquals(list, m_SelectedPartList) && index == m_SelectedIndex && CurrentModel is not null)
        {
            return;
        }

        DropModel();
        m_SelectedPartList = list;
        m_SelectedIndex = index;
        isGunSelected = true;
        if (index >= 0 && index < list.ItemsCount && list.GetItem(index) is { shopItem3D: { } model })
        {
            PutOnStand(model);
        }

        ropeObject?.SetActive(false);
    }

    protected override void OnDisable()
    {
        clicks.UnhookAll();
        if (gunList.Alive())
        {
            gunList.OnChangeCurrentItem -= ShowGun;
        }

        if (ropeList.Alive())
        {
            ropeList.OnChangeCurrentItem -= ShowRope;
        }

        if (tabManager.Alive())
        {
            tabManager.OnChangePage -= OnTabChanged;
        }

        foreach (var (list, handler) in partHandlers)
        {
            list.OnChangeCurrentItem -= handler;
        }

        partHandlers.Clear();
        item3DProjector?.SetActive(false);
        shopItem?.SetActive(false);
    }

    /// <summary>Leaves the shop for the start screen, with the banner back.</summary>
    public void Leave()
    {
        if (switchOutMenuSound is not null && soundPlayer.Alive())
        {
            soundPlayer.PlaySound(switchOutMenuSound, null);
        }

        SceneObject.SetActive(false);
        startPanel?.SceneObject.SetActive(true);
        BannerManager.ShowBannerAd();
    }

    /// <summary>Puts a gun on the stand; the gun already there stays (no flicker).</summary>
    public void ShowGun(int index)
    {
        if (isGunSelected && m_SelectedPartList is null && index == m_SelectedIndex && CurrentModel is not null)
        {
            return;
        }

        DropModel();
        m_SelectedPartList = null;
        m_SelectedIndex = index;
        isGunSelected = true;
        if (gunList.Alive() && index >= 0 && index < gunList.ItemsCount && gunList.GetItem(index) is { Shop3DItem: { } model })
        {
            PutOnStand(model);
        }

        ropeObject?.SetActive(false);
    }

    /// <summary>Puts a rope on the stand in the selected rope's material.</summary>
    public void ShowRope(int index)
    {
        if (!isGunSelected && index == m_SelectedIndex)
        {
            return;
        }

        DropModel();
        m_SelectedIndex = index;
        isGunSelected = false;
        if (ropeList.Alive() && index >= 0 && index < ropeList.ItemsCount)
        {
            var material = ropeList.GetItem(index);
            if (ropeModel.Alive())
            {
                ropeModel.SharedMaterial = material;
            }

            if (ropeModelCenter.Alive())
            {
                ropeModelCenter.SharedMaterial = material;
            }
        }

        ropeObject?.SetActive(true);
    }

    /// <summary>
    /// A copy of a model on the turntable: at its middle with no turn of its own, drawn only by the stand's
    /// camera (it takes the turntable's layer), its colliders off (it is only looked at), and scaled so
    /// that its longest side is <see cref="modelSize"/>.
    /// </summary>
    private void PutOnStand(SceneObject model)
    {
        var copy = Instantiate(model, rotatorPlace, false);
        m_CurrentModel = copy;
        var t = copy.Transform;
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var layer = rotatorPlace.Alive() ? rotatorPlace.SceneObject.Layer : copy.Layer;
        foreach (var child in copy.GetComponentsInChildren<Transform>(true))
        {
            child.SceneObject.Layer = layer;
        }

        foreach (var collider in copy.GetComponentsInChildren<Collider>(true))
        {
            collider.Enabled = false;
        }

        // Measured in the turntable's space (the model's own scale counted), then scaled about the
        // model's origin, which sits at the turntable's middle.
        if (modelSize > 0f && BoundsIn(copy, t.Parent ?? t) is { } box)
        {
            var longest = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
            var scale = longest > 1e-5f ? modelSize / longest : 1f;
            t.LocalScale *= scale;
            t.LocalPosition = -box.Center * scale;
        }
    }

    /// <summary>The box around a model's meshes in the space of <paramref name="space"/>, or none for a model that draws nothing.</summary>
    private static Bounds? BoundsIn(SceneObject model, Transform space)
    {
        var toModel = space.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var toModelSpace = renderer.Transform.LocalToWorldMatrix * toModel;
            var b = mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(b.Corner(i), toModelSpace);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            any = true;
        }

        return any ? Bounds.FromMinMax(min, max) : null;
    }

    private void DropModel()
    {
        if (m_CurrentModel.Alive())
        {
            // Gone from view at once: the copy itself is destroyed at the end of the frame.
            m_CurrentModel.SetActive(false);
            Destroy(m_CurrentModel);
        }

        m_CurrentModel = null;
    }
}
