using Tetherfall.Platform.Core;

namespace ChestManaging;

/// <summary>One order of reward kinds: the first chest opened gives the first kind, and so on.</summary>
public sealed class ChestRewardPatternInfo : AssetRecord
{
    public RewardType[] m_Rewards = Array.Empty<RewardType>();

    public RewardType[] Rewards => m_Rewards;
}
