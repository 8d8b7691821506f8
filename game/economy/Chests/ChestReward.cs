using Data;

namespace ChestManaging;

/// <summary>One drawn reward: what it is, how it shows, and how it is granted.</summary>
public sealed class ChestReward
{
    public RewardType m_RewardType;

    public IconList.IconInfo? m_IconInfo;

    /// <summary>The chest shows a number (coins); a part shows its icon only.</summary>
    public bool m_HasValue;

    public int m_Value;

    public Action? m_GiveReward;

    public ChestReward(RewardType rewardType, IconList.IconInfo? iconInfo, bool hasValue, int value, Action? giveReward)
    {
        m_RewardType = rewardType;
        m_IconInfo = iconInfo;
        m_HasValue = hasValue;
        m_Value = value;
        m_GiveReward = giveReward;
    }

    public void GiveReward() => m_GiveReward?.Invoke();
}
