/*
 * Joins an UpgradableResource, which holds the level, and a BoolResource, which holds the bought
 * flag, into one item; only the price is stored here. Reads, saves and loads are passed on to the
 * two parts, with fallback values where a part is missing. Adding or removing a listener through
 * OnChangeItem attaches or detaches this item's handlers on both parts, and those handlers turn a
 * change of either part into one (bought, level) event.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// An upgradable item with a bought flag and a purchase price. Changes of the level or the flag are
/// reported together as (bought, level); the item listens to its parts only while someone listens to it.
/// </summary>
public class ItemResource : BaseItemResource, IMultipleEvent
{
    private readonly CustomEvent<bool, int> m_OnChangeItem = new();

    [Stored]
    private UpgradableResource? m_Item;

    [Stored]
    private BoolResource? m_IsBought;

    [Stored]
    private int m_BuyCost;

    /// <summary>
    /// True while OnLevelChanged and OnBoughtChanged are attached to the current parts; only
    /// SetForwarding changes it, so that it stays in step with them.
    /// </summary>
    private bool m_Forwarding;

    public UpgradableResource? Item => m_Item;

    public override bool IsBought => m_IsBought is not null && m_IsBought.GetValue();

    public override int BuyCost => m_BuyCost;

    public override int Level
    {
        // Without an item the level reads as 1 and the setter does nothing, so Upgrade and
        // Downgrade have no effect.
        get => m_Item?.Level ?? 1;
        set
        {
            if (m_Item is not null)
            {
                m_Item.Level = value;
            }
        }
    }

    public override int MaxLevel => m_Item?.MaxLevel ?? int.MaxValue;

    public override int UpgradeCost => m_Item?.UpgradeCost ?? 0;

    /// <summary>
    /// Both parts must be stored: if either is missing or has no entry, ResourceLoader initializes
    /// and saves the item instead of loading it.
    /// </summary>
    public override bool IsStored => m_Item is not null && m_Item.IsStored && m_IsBought is not null && m_IsBought.IsStored;

    public override string StorageId => (m_Item?.StorageId ?? "") + (m_IsBought?.StorageId ?? "");

    public override event Action<int> OnChangeLevel
    {
        add
        {
            // Handlers go straight to the item present at this moment and are not kept here; with
            // no item the subscription is dropped.
            if (m_Item is not null)
            {
                m_Item.OnChangeLevel += value;
            }
        }

        remove
        {
            if (m_Item is not null)
            {
                m_Item.OnChangeLevel -= value;
            }
        }
    }

    public override event Action<bool, int> OnChangeItem
    {
        add
        {
            m_OnChangeItem.AddListener(value);
            UpdateForwarding();
        }

        remove
        {
            m_OnChangeItem.RemoveListener(value);
            UpdateForwarding();
        }
    }

    public void Configure(UpgradableResource? item, BoolResource? isBought, int buyCost)
    {
        // The state is remembered first because SetForwarding(false) clears it. Detaching must
        // come before the fields change, or the handlers would stay on the old parts; the last
        // call attaches them to the new ones. No change event is raised.
        var forwarding = m_Forwarding;
        SetForwarding(false);
        m_Item = item;
        m_IsBought = isBought;
        m_BuyCost = buyCost;
        SetForwarding(forwarding);
    }

    /// <summary>Takes no price and checks no balance: the shop does that.</summary>
    public override void Buy() => m_IsBought?.SetValue(true);

    public override void Initialize()
    {
        m_Item?.Initialize();
        m_IsBought?.Initialize();
    }

    public override void Save()
    {
        m_Item?.Save();
        m_IsBought?.Save();
    }

    public override void Load()
    {
        m_Item?.Load();
        m_IsBought?.Load();
    }

    /// <summary>OnChangeItem (0).</summary>
    public void AddEvents(EventList list) => list.Add(m_OnChangeItem);

    private void UpdateForwarding() => SetForwarding(m_OnChangeItem.ListenerCount > 0);

    private void SetForwarding(bool on)
    {
        // Without this check a second listener would attach the handlers again, and each change
        // would be reported twice.
        if (on == m_Forwarding)
        {
            return;
        }

        m_Forwarding = on;
        if (on)
        {
            if (m_Item is not null)
            {
                m_Item.OnChangeLevel += OnLevelChanged;
            }

            m_IsBought?.OnChangeValue.AddListener(OnBoughtChanged);
        }
        else
        {
            if (m_Item is not null)
            {
                m_Item.OnChangeLevel -= OnLevelChanged;
            }

            m_IsBought?.OnChangeValue.RemoveListener(OnBoughtChanged);
        }
    }

    /// <summary>
    /// The changed half comes from the event and the other is read from its part: going from level
    /// 2 to 3 before purchase reports (false, 3), and buying then reports (true, 3).
    /// </summary>
    private void OnLevelChanged(int level) => m_OnChangeItem.Invoke(IsBought, level);

    private void OnBoughtChanged(bool isBought) => m_OnChangeItem.Invoke(isBought, Level);
}
