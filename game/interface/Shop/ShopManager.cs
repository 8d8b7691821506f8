using ComponentAssetLinking.Builtins;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Slicing;
using Zandel.Framework.UI.Tabs;

namespace UI.Shop;

/// <summary>
/// The shop screen: its tabs, the back button, and the stand beside the grid where the selected gun
/// turns, or the selected rope sways.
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
        if (gunList.Alive())
        {
            ShowGun(gunList.GetCurrentItemIndex());
        }
    }

    protected override void Start()
    {
        if (m_PageItemLists.Length > 0 && m_PageItemLists[0]?.swordParts is { } first && first.Alive())
        {
            ShowPart(first, first.GetCurrentItemIndex());
        }
    }

    private void OnTabChanged(PageTabButton tab)
    {
        foreach (var entry in m_PageItemLists)
        {
            if (entry is { swordParts: { } parts } && ReferenceEquals(entry.tabButton, tab) && parts.Alive())
            {
                ShowPart(parts, parts.GetCurrentItemIndex());
                return;
            }
        }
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
            m_CurrentModel = Instantiate(model, rotatorPlace, false);
            m_CurrentModel.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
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
            m_CurrentModel = Instantiate(model, rotatorPlace, false);
            m_CurrentModel.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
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

    private void DropModel()
    {
        if (m_CurrentModel.Alive())
        {
            Destroy(m_CurrentModel);
        }

        m_CurrentModel = null;
    }
}
