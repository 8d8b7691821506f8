using System.Collections;
using Tetherfall.Platform.Core;
using UI;
using UI.Shop;

/// <summary>The start screen's shop button.</summary>
public sealed partial class UiManager
{
    /// <summary>The shop screen, hidden until the shop button opens it.</summary>
    public ShopManager? shopManager;

    /// <summary>The click, then after 0.2 s of real time the shop replaces the start screen and the banner goes.</summary>
    public void OnShopClick()
    {
        AudioManager.instance?.Play(SoundId.Click);
        StartRoutine(OpenShop());
    }

    public bool ShopOpen => shopManager.Alive() && shopManager.SceneObject.ActiveInHierarchy;

    private IEnumerator OpenShop()
    {
        yield return new WaitForRealSeconds(0.2f);
        BannerManager.HideBannerAd();
        if (shopManager.Alive())
        {
            shopManager.SceneObject.SetActive(true);
        }

        startPanel?.SceneObject.SetActive(false);
    }
}
