using ComponentAssetLinking.Builtins;
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Zandel.Framework.UI.Tabs;

namespace UI.Shop;

/// <summary>
/// The shop screen: its tabs, the back button, and the stand beside the grid where the selected gun
/// turns, or the selected rope sways.
/// </summary>
public sealed class ShopManager : Behaviour
{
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
    public GunList? gunList;
    public RopeList? ropeList;
    public AudioClip? switchOutMenuSound;
    public GlobalSoundPlayer? soundPlayer;

    [Stored] private SceneObject? m_CurrentModel;
    [Stored] private int m_SelectedIndex = -1;
    public bool isGunSelected = true;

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

        item3DProjector?.SetActive(true);
        shopItem?.SetActive(true);
        if (gunList.Alive())
        {
            ShowGun(gunList.GetCurrentItemIndex());
        }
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
        if (isGunSelected && index == m_SelectedIndex && CurrentModel is not null)
        {
            return;
        }

        DropModel();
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
