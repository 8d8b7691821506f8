using System.Globalization;
using Data;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace ChestManaging;

/// <summary>
/// The chest rewards of the game: the patterns a chest panel picks from, the coin amounts a chest may
/// give, and for each kind of sword part its list, icons and the parts chests may give.
/// </summary>
public sealed class ChestPatternManager : AssetRecord, IContentValidator
{
    [Serializable]
    public sealed class SwordPartRewardInfo
    {
        /// <summary>The owned-parts list a part reward adds to.</summary>
        public BaseItemList? parts;

        /// <summary>Icon i for part i.</summary>
        public IconList? icons;

        /// <summary>The part indices chests may give.</summary>
        public int[] validIndices = Array.Empty<int>();
    }

    public ChestRewardPatternInfo[] m_RewardPatterns = Array.Empty<ChestRewardPatternInfo>();

    public SwordPartRewardInfo m_SwordLower = new();

    public SwordPartRewardInfo m_SwordMiddle = new();

    public SwordPartRewardInfo m_SwordUpper = new();

    public SwordPartRewardInfo m_SwordCrystal = new();

    public IconList.IconInfo m_CoinIcon = new();

    public int[] m_ValidCoins = Array.Empty<int>();

    public int CoinCount => m_ValidCoins.Length;

    public int SwordLowerPartsCount => m_SwordLower.parts?.ItemsCount ?? 0;

    public int SwordMiddlePartsCount => m_SwordMiddle.parts?.ItemsCount ?? 0;

    public int SwordUpperPartsCount => m_SwordUpper.parts?.ItemsCount ?? 0;

    public int SwordCrystalPartsCount => m_SwordCrystal.parts?.ItemsCount ?? 0;

    /// <summary>A pattern picked at random, before its first chest.</summary>
    public ChestRewardPattern GetPattern()
    {
        var pattern = m_RewardPatterns.Length > 0 ? m_RewardPatterns[Rng.Range(0, m_RewardPatterns.Length)] : null;
        return new ChestRewardPattern(this, pattern);
    }

    /// <summary>How many different rewards a kind can draw from.</summary>
    public int ChoicesOf(RewardType kind) => kind == RewardType.Coin ? m_ValidCoins.Length : PartsOf(kind).validIndices.Length;

    /// <summary>
    /// Reward <paramref name="rewardIndex"/> of a kind: the coin amount or the valid part at that place. An
    /// index past the entries (a kind left without entries by the designer included) is repaired with a warning.
    /// </summary>
    public ChestReward GetReward(RewardType rewardType, int rewardIndex)
    {
        if (rewardType == RewardType.Coin)
        {
            var value = m_ValidCoins.Length == 0 ? 0 : m_ValidCoins[Checked(rewardIndex, m_ValidCoins.Length, rewardType)];
            return new ChestReward(RewardType.Coin, m_CoinIcon, true, value, () => CoinBalance.Set(CoinBalance.GetOrCreate() + value));
        }

        var kind = rewardType is RewardType.Sword_Lower or RewardType.Sword_Middle or RewardType.Sword_Upper ? rewardType : RewardType.Sword_Crystal;
        var info = PartsOf(kind);
        if (info.validIndices.Length == 0)
        {
            Log.Warning("Chests have no {0} parts to give; this chest gives nothing.", kind);
            return new ChestReward(kind, null, false, 0, null);
        }

        var part = info.validIndices[Checked(rewardIndex, info.validIndices.Length, kind)];
        IconList.IconInfo? icon = null;
        if (info.icons is { } icons && part >= 0 && part < icons.Count)
        {
            icon = icons.GetIcon(part);
        }

        var list = info.parts;
        return new ChestReward(kind, icon, false, 0, list is null ? null : () => list.AddItem(part));
    }

    private SwordPartRewardInfo PartsOf(RewardType kind) => kind switch
    {
        RewardType.Sword_Lower => m_SwordLower,
        RewardType.Sword_Middle => m_SwordMiddle,
        RewardType.Sword_Upper => m_SwordUpper,
        _ => m_SwordCrystal,
    };

    private static int Checked(int index, int count, RewardType kind)
    {
        if (index >= 0 && index < count)
        {
            return index;
        }

        var repaired = Math.Clamp(index, 0, count - 1);
        Log.Warning("Chest reward {0} of {1} is out of range (0 to {2}); {3} is used.", index.ToString(CultureInfo.InvariantCulture), kind, count - 1, repaired);
        return repaired;
    }

    /// <summary>Every kind a pattern uses needs something to give, and parts must be in their lists.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        for (var i = 0; i < m_ValidCoins.Length; i++)
        {
            if (m_ValidCoins[i] <= 0)
            {
                validation.Error($"a chest's coin amount must be above 0, found {m_ValidCoins[i]}", $".m_ValidCoins[{i}]");
            }
        }

        foreach (var (name, info) in new[] { ("m_SwordLower", m_SwordLower), ("m_SwordMiddle", m_SwordMiddle), ("m_SwordUpper", m_SwordUpper), ("m_SwordCrystal", m_SwordCrystal) })
        {
            for (var i = 0; i < info.validIndices.Length; i++)
            {
                var p = info.validIndices[i];
                if (p < 0 || (info.parts is { } list && p >= list.ItemsCount))
                {
                    validation.Error($"part {p} is not in the part list ({info.parts?.ItemsCount ?? 0} parts)", $".{name}.validIndices[{i}]");
                }
            }
        }

        for (var i = 0; i < m_RewardPatterns.Length; i++)
        {
            if (m_RewardPatterns[i] is not { } pattern)
            {
                validation.Error("empty pattern reference", $".m_RewardPatterns[{i}]");
                continue;
            }

            foreach (var kind in pattern.Rewards.Distinct())
            {
                if (ChoicesOf(kind) == 0)
                {
                    validation.Error($"the pattern {pattern.Name} gives {kind}, but there is nothing of that kind to give", $".m_RewardPatterns[{i}]");
                }
            }
        }
    }
}
