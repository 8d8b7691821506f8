/*
 * Runs a grid of item buttons over one item list and opens random locked items, either for coins
 * or after enough rewarded videos. OnCreate builds a click sound for each grid position; OnEnable
 * hooks the clicks, redraws the grid and follows selection changes until OnDisable. Both ways of
 * unlocking go through UnlockRandomItem, which adds, selects and saves the item, and then recheck
 * whether the unlock button should show. FindLocked fills a static list that pages share, so its
 * callers read the result and clear it before they return.
 */
using Data;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using UI.LevelEnding;
using Zandel.Framework;
using Zandel.Framework.PrimaryResourceSystem;

namespace UI.Shop;

/// <summary>
/// A shop grid for one item list. Items are not bought one by one: the unlock button opens a random
/// locked item for a fixed price, and a number of watched videos opens one for free.
/// </summary>
public sealed class ItemsPage : Behaviour
{
    public BaseItemList? itemList;
    public IconList? iconList;
    public ItemButton?[] itemButtons = Array.Empty<ItemButton?>();
    public ButtonAnimation? unlockRandomButton;
    public ButtonAnimation? freeCoinsButton;
    public TextLabel? notEnoughCoinText;
    public float notEnoughCoinDuration = 1f;
    public Color fullItemsHighlightColor = new(0f, 1f, 0f, 1f);
    public float fullItemsHighlightDuration = 0.5f;
    public Ease fullItemsHighlightEase = Ease.OutQuad;
    public int unlockCost = 150;
    [Stored] private int m_VideoCount = 3;
    [Stored] private IntResource? m_WatchedVideos;
    [Stored] private TextLabel? m_RemainedVideos;
    [Stored] private TextLabel? m_UnlockCostText;
    [Stored] private BankMenu? m_BankMenu;
    public GlobalSoundPlayer? soundPlayer;
    public AudioClip? lockedItemSound;
    public AudioClip? selectItemSound;
    public AudioClip? unlockItemSound;
    public AudioClip? fullItemsSound;
    public AudioClip? notEnoughCoinsSound;
    public AudioClip? freeCoinsSound;
    public AudioClip? coinReachIconSound;
    public AudioMixerGroup? uiOutput;

    /// <summary>Scratch list of the grid positions of locked items, shared by every page and emptied after use.</summary>
    private static readonly List<int> lockedButtons = new();

    private readonly ClickHooks clicks = new();
    private ItemClickSound[] clickSounds = Array.Empty<ItemClickSound>();
    private bool noteShown;

    public int VideoCount
    {
        get => m_VideoCount;
        set => m_VideoCount = value;
    }

    public IntResource? WatchedVideos
    {
        get => m_WatchedVideos;
        set => m_WatchedVideos = value;
    }

    public TextLabel? RemainedVideos
    {
        get => m_RemainedVideos;
        set => m_RemainedVideos = value;
    }

    public TextLabel? UnlockCostText
    {
        get => m_UnlockCostText;
        set => m_UnlockCostText = value;
    }

    public BankMenu? BankMenu
    {
        get => m_BankMenu;
        set => m_BankMenu = value;
    }

    /// <summary>
    /// A negative stored count reads as 0, and so does a missing resource.
    /// </summary>
    private int Watched => m_WatchedVideos.Alive() ? Math.Max(0, m_WatchedVideos.GetValue()) : 0;

    protected override void OnCreate()
    {
        // Sounds pair with buttons by grid position, so an empty slot still gets an entry, and
        // ItemClickSound accepts a null button.
        clickSounds = new ItemClickSound[itemButtons.Length];
        for (var i = 0; i < itemButtons.Length; i++)
        {
            clickSounds[i] = new ItemClickSound(itemButtons[i], this);
        }
    }

    protected override void OnEnable()
    {
        clicks.Hook(unlockRandomButton?.Button, UnlockForCoins);
        clicks.Hook(freeCoinsButton?.Button, AskForFreeUnlock);
        for (var i = 0; i < itemButtons.Length; i++)
        {
            if (itemButtons[i] is not { } button || !button.Alive())
            {
                continue;
            }

            // The sounds were sized once in OnCreate; if a longer button array is assigned later,
            // the extra buttons work without a sound instead of running past the end.
            if (i < clickSounds.Length)
            {
                clicks.Hook(button.Button, clickSounds[i].Play);
            }

            button.UpdateUI();
            // Icons are matched by grid position, not by the button's ItemIndex, and a button
            // beyond the icon list keeps the icon it has.
            if (iconList.Alive() && i < iconList.Count)
            {
                var icon = iconList.GetIcon(i);
                button.SetItemIcon(icon.Icon, icon.SizeRatio);
            }
        }

        // A disabled page does not hear selection changes; the redraw of every button above makes
        // up for those it missed.
        if (itemList.Alive())
        {
            itemList.OnChangeCurrentItem += OnSelectionChanged;
        }

        ShowUnlockButtonIfAnyLocked();
        if (notEnoughCoinText.Alive())
        {
            notEnoughCoinText.SceneObject.SetActive(false);
        }

        // Reset together with the hidden label: left true, the flag would make ShowNotEnoughCoins
        // return without showing anything.
        noteShown = false;
        RefreshVideoLabel();
        if (m_UnlockCostText.Alive())
        {
            m_UnlockCostText.Text = NumberFormat.FormatHuge(unlockCost);
        }
    }

    protected override void OnDisable()
    {
        clicks.UnhookAll();
        if (itemList.Alive())
        {
            itemList.OnChangeCurrentItem -= OnSelectionChanged;
        }
    }

    /// <summary>The selection moved: every button redraws, so only the new one wears the frame.</summary>
    private void OnSelectionChanged(int index)
    {
        foreach (var button in itemButtons)
        {
            if (button.Alive())
            {
                button.UpdateUI();
            }
        }
    }

    /// <summary>The unlock button: a random locked item for the price, the bank when short, a flash when all are owned.</summary>
    public void UnlockForCoins()
    {
        // A click during the press animation is dropped, so a quick double tap does not pay twice.
        if (unlockRandomButton?.Animation is { IsPlaying: true })
        {
            return;
        }

        // Looks for a locked item before any coins are spent, so a full collection costs nothing.
        FindLocked();
        var anyLocked = lockedButtons.Count > 0;
        lockedButtons.Clear();
        if (!anyLocked)
        {
            FlashAllOwned();
            return;
        }

        if (!CoinBalance.TrySpend(unlockCost))
        {
            ShowNotEnoughCoins();
            if (m_BankMenu.Alive())
            {
                m_BankMenu.AppearPanel();
            }

            return;
        }

        if (UiManager.instance.Alive())
        {
            UiManager.instance.UpdateCoinUI(CoinBalance.Get());
        }

        UnlockRandomItem();
        ShowUnlockButtonIfAnyLocked();
    }

    /// <summary>The free button: asks for a video; every earned one counts toward a free unlock.</summary>
    public void AskForFreeUnlock()
    {
        if (freeCoinsButton?.Animation is { IsPlaying: true })
        {
            return;
        }

        // The reward arrives through the callback, while the sound below answers the click itself,
        // whether or not a video is earned.
        RewardVideoManager.Instance?.ShowRewardAd(OnVideoRewarded);
        Play(freeCoinsSound);
    }

    /// <summary>One earned video: the count goes up, and at the target a random locked item opens and the count restarts.</summary>
    internal void OnVideoRewarded()
    {
        var watched = Watched + 1;
        // With a target of 3 and 1 stored, this video stores 2 and the label reads 2/3; with 2
        // stored, the count reaches 3, an item opens and 0 is stored. A target of 1 or less opens
        // an item on every video.
        if (watched >= m_VideoCount)
        {
            UnlockRandomItem();
            ShowUnlockButtonIfAnyLocked();
            watched = 0;
        }

        if (m_WatchedVideos.Alive())
        {
            m_WatchedVideos.SetValue(watched);
            m_WatchedVideos.Save();
        }

        RefreshVideoLabel();
    }

    /// <summary>Shows the not-enough-coins note for a while of real time, unless it is already up (the bank opens beside it).</summary>
    public void ShowNotEnoughCoins()
    {
        // While the note is up, further calls neither replay the sound nor start a second timer.
        if (noteShown || !notEnoughCoinText.Alive())
        {
            return;
        }

        noteShown = true;
        notEnoughCoinText.SceneObject.SetActive(true);
        Play(notEnoughCoinsSound);
        Tween.DelayedCall(notEnoughCoinDuration, () =>
        {
            noteShown = false;
            if (notEnoughCoinText.Alive())
            {
                notEnoughCoinText.SceneObject.SetActive(false);
            }
        }).SetUpdate(true).SetTarget(this);
    }

    private void UnlockRandomItem()
    {
        FindLocked();
        if (lockedButtons.Count == 0 || !itemList.Alive())
        {
            lockedButtons.Clear();
            return;
        }

        // The list holds grid positions, not item indices: with positions 2, 5 and 7 locked, a
        // draw of 1 picks the button at position 5, and that button's ItemIndex goes to the item
        // list. FindLocked adds only live buttons, so the result is not null.
        var button = itemButtons[lockedButtons[Rng.Range(0, lockedButtons.Count)]]!;
        lockedButtons.Clear();
        // Ownership comes before selection, because ItemButton frames only a bought item; a redraw
        // caused by the selection change must already find this one owned.
        itemList.AddItem(button.ItemIndex);
        itemList.SetCurrentItemIndex(button.ItemIndex);
        itemList.Save();
        button.UpdateUI();
        Play(unlockItemSound);
    }

    private void FindLocked()
    {
        lockedButtons.Clear();
        for (var i = 0; i < itemButtons.Length; i++)
        {
            // Ownership is asked of the button's own item list, so that must be the page's list
            // too, or an opened item would still count as locked.
            if (itemButtons[i] is { } button && button.Alive() && !button.IsBought)
            {
                lockedButtons.Add(i);
            }
        }
    }

    private void ShowUnlockButtonIfAnyLocked()
    {
        FindLocked();
        var anyLocked = lockedButtons.Count > 0;
        lockedButtons.Clear();
        if (unlockRandomButton.Alive())
        {
            unlockRandomButton.SceneObject.SetActive(anyLocked);
        }
    }

    private void FlashAllOwned()
    {
        foreach (var button in itemButtons)
        {
            foreach (var image in button?.itemImages ?? [])
            {
                if (!image.Alive())
                {
                    continue;
                }

                var target = image;
                var colour = fullItemsHighlightColor;
                // The value runs from 0 to 1 and the second loop runs it back, so each image goes
                // from white to the highlight and returns to white, the colour ItemButton gives
                // owned items. At 0.5 seconds a loop, the flash lasts one second.
                Tween.To(() => 0f, t => target.Color = Color.Lerp(Color.White, colour, t), 1f, fullItemsHighlightDuration)
                    .SetEase(fullItemsHighlightEase)
                    .SetLoops(2, LoopType.Yoyo)
                    .SetUpdate(true)
                    .SetTarget(target);
            }
        }

        Play(fullItemsSound);
    }

    private void RefreshVideoLabel()
    {
        if (m_RemainedVideos.Alive())
        {
            m_RemainedVideos.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", Watched, m_VideoCount);
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && soundPlayer.Alive())
        {
            soundPlayer.PlaySound(clip, uiOutput);
        }
    }

    /// <summary>The click sound of one item button: selected for an owned item, locked for one that is not.</summary>
    public sealed class ItemClickSound
    {
        private readonly ItemButton? button;
        private readonly ItemsPage page;

        public ItemClickSound(ItemButton? button, ItemsPage page)
        {
            this.button = button;
            this.page = page;
        }

        public void Play()
        {
            // Uses the same animation test as the page's own buttons, so a click during the
            // animation stays silent.
            if (!button.Alive() || button.Animation is { IsPlaying: true })
            {
                return;
            }

            // Ownership is read at each click, so the same object changes from the locked to the
            // select sound once its item is opened.
            page.Play(button.IsBought ? page.selectItemSound : page.lockedItemSound);
        }
    }
}
