using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using UI;

namespace UI.Shop;

/// <summary>One item of a shop grid: full colour and selectable when owned, tinted with a lock when not.</summary>
public sealed class ItemButton : Behaviour
{
    public BaseItemList? itemList;
    public int itemIndex;
    public ButtonAnimation? buttonAnimation;
    public Image?[] itemImages = Array.Empty<Image?>();
    public Image? itemIcon;
    public Color lockedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Image? lockIcon;

    /// <summary>A frame shown around the selected item.</summary>
    public Image? selectedFrame;
    [Stored] private bool m_CanShowLockIcon;

    private readonly ClickHooks clicks = new();

    public int ItemIndex => itemIndex;

    public Button? Button => buttonAnimation?.Button;

    public TweenAnimationBase? Animation => buttonAnimation?.Animation;

    public bool IsBought => itemList.Alive() && itemList.IsItemBought(itemIndex);

    public bool CanShowLockIcon
    {
        get => m_CanShowLockIcon;
        set => m_CanShowLockIcon = value;
    }

    protected override void OnEnable() => clicks.Hook(Button, OnClicked);

    protected override void OnDisable() => clicks.UnhookAll();

    public void UpdateUI()
    {
        var bought = IsBought;
        foreach (var image in itemImages)
        {
            if (image.Alive())
            {
                image.Color = bought ? Color.White : lockedColor;
            }
        }

        if (lockIcon.Alive())
        {
            lockIcon.SceneObject.SetActive(m_CanShowLockIcon && !bought);
        }

        if (selectedFrame.Alive())
        {
            selectedFrame.SceneObject.SetActive(bought && itemList!.GetCurrentItemIndex() == itemIndex);
        }
    }

    /// <summary>Shows <paramref name="icon"/> at <paramref name="sizeRatio"/> times its own size, however often it is called.</summary>
    public void SetItemIcon(Sprite? icon, float sizeRatio)
    {
        if (!itemIcon.Alive())
        {
            return;
        }

        itemIcon.Sprite = icon;
        itemIcon.SetNativeSize();
        var rt = itemIcon.RectTransform;
        if (rt is not null)
        {
            rt.SizeDelta *= sizeRatio;
        }
    }

    /// <summary>An owned item becomes the selection and is saved; a locked one changes nothing.</summary>
    private void OnClicked()
    {
        if (!IsBought)
        {
            return;
        }

        itemList!.SetCurrentItemIndex(itemIndex);
        itemList.Save();
        UpdateUI();
    }
}
