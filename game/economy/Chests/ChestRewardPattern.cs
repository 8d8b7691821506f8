using System.Collections;

namespace ChestManaging;

/// <summary>
/// Walks one pattern chest by chest. Each read of <see cref="Current"/> draws anew: the kind at a
/// position is fixed, the amount or part is not.
/// </summary>
public sealed class ChestRewardPattern : IEnumerator<ChestReward>
{
    public ChestPatternManager m_Manager;

    public ChestRewardPatternInfo? m_Pattern;

    public int m_RewardIndex = -1;

    public ChestRewardPattern(ChestPatternManager manager, ChestRewardPatternInfo? pattern)
    {
        m_Manager = manager;
        m_Pattern = pattern;
    }

    public int Count => m_Pattern?.Rewards.Length ?? 0;

    public ChestReward Current => GetReward(m_RewardIndex);

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (m_RewardIndex < Count)
        {
            m_RewardIndex++;
        }

        return m_RewardIndex < Count;
    }

    public void Reset() => m_RewardIndex = -1;

    public void Dispose()
    {
    }

    /// <summary>A fresh reward of the kind at <paramref name="rewardIndex"/>; a position outside the pattern is moved to its nearer end, with a warning.</summary>
    public ChestReward GetReward(int rewardIndex)
    {
        var rewards = m_Pattern?.Rewards ?? Array.Empty<RewardType>();
        if (rewards.Length == 0)
        {
            Tetherfall.Platform.Diagnostics.Log.Warning("The chest pattern {0} has no rewards; a chest gives the smallest coin amount.", m_Pattern?.Name ?? "(none)");
            return m_Manager.GetReward(RewardType.Coin, 0);
        }

        if (rewardIndex < 0 || rewardIndex >= rewards.Length)
        {
            var repaired = Math.Clamp(rewardIndex, 0, rewards.Length - 1);
            Tetherfall.Platform.Diagnostics.Log.Warning("Chest pattern position {0} is outside {1} (0 to {2}); position {3} is used.", rewardIndex, m_Pattern!.Name, rewards.Length - 1, repaired);
            rewardIndex = repaired;
        }

        var kind = rewards[rewardIndex];
        return m_Manager.GetReward(kind, Tetherfall.Platform.Core.Rng.Range(0, m_Manager.ChoicesOf(kind)));
    }
}
