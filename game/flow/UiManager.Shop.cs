using System.Collections;
using Tetherfall.Platform.Core;
using UI;
using UI.Shop;

/// <summary>The start screen's shop button.</summary>
public sealed partial class UiManager
{
    /// <summary>
    /// The shop screen, hidden until the shop button opens it. The object, not its manager: the screen is
    /// made only when it is first opened in a level (its template marks it so), and a reference to its
    /// manager would have it made with the level.
    /// </summary>
    public SceneObject? shopPanel;

    /// <summary>The shop screen's manager (the screen is made when this is first asked for).</summary>
    public ShopManager? shopManager
    {
        get => shopPanel.Alive() ? shopPanel.GetComponent<ShopManager>() : null;
        set => shopPanel = value?.SceneObject;
    }

    /// <summary>The click, then after 0.2 s of real time the shop replaces the start screen and the banner goes.</summary>
    public void OnShopClick()
    {
        AudioManager.instance?.Play(SoundId.Click);
        StartRoutine(OpenShop());
    }

    public bool ShopOpen => shopPanel.Alive() && shopPanel.ActiveInHierarchy;

    private IEnumerator OpenShop()
    {
        yield return new WaitForRealSeconds(0.2f);
        BannerManager.HideBannerAd();
        if (shopPanel.Alive())
        {
            shopPanel.SetActive(true);
        }

        startPanel?.SceneObject.SetActive(false);
    }
}
