/*
 * Checks that chest patterns hand out rewards one place at a time and that giving a reward changes
 * the coin balance or the owned parts. A pattern comes from the manager's GetPattern, moves on
 * with MoveNext and is read through Current; nothing is granted until GiveReward is called on the
 * reward. One test reads the shipped record, while the others use SmallManager, whose few known
 * values allow exact checks. xUnit builds a new instance for each test, so the engine and its
 * warning log start fresh.
 */
using ChestManaging;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Chests;

/// <summary>Reward patterns and what each drawn reward grants.</summary>
public sealed class ChestRewardTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the draws repeatable, which matters where a test needs enough draws to
    /// meet every valid coin amount.
    /// </summary>
    private readonly TestEngine t = new(RepoPaths.Content, seed: 4);

    public void Dispose() => t.Dispose();

    private static ChestRewardPatternInfo Pattern(params RewardType[] kinds)
    {
        var p = AssetRecord.Create<ChestRewardPatternInfo>();
        p.m_Rewards = kinds;
        return p;
    }

    // A manager with coins and one kind of part, backed by a small owned-items list.
    private static (ChestPatternManager Manager, RopeList Parts) SmallManager(params RewardType[] kinds)
    {
        var parts = AssetRecord.Create<RopeList>();
        parts.Key = new Zandel.Framework.UniqueID("test_parts");
        parts.items = Enumerable.Range(0, 6).Select(i => Material.Create(new Color(i / 10f, 0, 0, 1))).ToArray();
        var manager = AssetRecord.Create<ChestPatternManager>();
        manager.m_ValidCoins = new[] { 30, 250 };
        // The valid indices translate a reward index into an item of the part list: index 0 means
        // item 2 and index 1 means item 5.
        manager.m_SwordUpper = new ChestPatternManager.SwordPartRewardInfo { parts = parts, validIndices = new[] { 2, 5 } };
        manager.m_RewardPatterns = new[] { Pattern(kinds) };
        return (manager, parts);
    }

    [Fact]
    public void TheShippedPatternsDrawFreshCoinAmountsFromTheValidOnes()
    {
        var manager = t.Engine.Content.LoadRecord<ChestPatternManager>("records/chests/ChestPatterns.record.json");
        var seen = new HashSet<int>();
        for (var round = 0; round < 10; round++)
        {
            var pattern = manager.GetPattern();
            var chests = 0;
            while (pattern.MoveNext())
            {
                chests++;
                var first = pattern.Current;
                // Two reads with no MoveNext between them must give separate objects, so a caller
                // that shows a reward and then gives it has to keep the one it read.
                var again = pattern.Current;
                Assert.NotSame(first, again);
                foreach (var r in new[] { first, again })
                {
                    Assert.Equal(RewardType.Coin, r.m_RewardType);
                    Assert.True(r.m_HasValue);
                    Assert.Contains(r.m_Value, manager.m_ValidCoins);
                    seen.Add(r.m_Value);
                }
            }

            // Nine places over ten rounds make 180 readings, since each place is read twice.
            Assert.Equal(9, chests);
            Assert.False(pattern.MoveNext());
        }

        // Reading a place twice may give two amounts: over ninety chests every amount comes up.
        Assert.Equal(manager.m_ValidCoins.ToHashSet(), seen);
    }

    [Fact]
    public void ACoinRewardGrantsExactlyItsAmountOnceAndAPartRewardAddsItsPartOnce()
    {
        var (manager, parts) = SmallManager(RewardType.Coin, RewardType.Sword_Upper);
        CoinBalance.Set(1000);
        var pattern = manager.GetPattern();
        Assert.True(pattern.MoveNext());
        var coins = pattern.Current;
        coins.GiveReward();
        Assert.Equal(1000 + coins.m_Value, CoinBalance.Get());

        Assert.True(pattern.MoveNext());
        var added = new List<int>();
        parts.OnAddItem += added.Add;
        var part = pattern.Current;
        Assert.Equal(RewardType.Sword_Upper, part.m_RewardType);
        Assert.False(part.m_HasValue);
        Assert.Equal(0, part.m_Value);
        part.GiveReward();
        var index = Assert.Single(added);
        Assert.Contains(index, new[] { 2, 5 });
        Assert.True(parts.IsItemBought(index));

        // The same part again: already owned, so nothing is added and nothing is raised.
        manager.GetReward(RewardType.Sword_Upper, index == 2 ? 0 : 1).GiveReward();
        // Item 2 came from reward index 0 and item 5 from index 1, so the repeated call named the
        // part already owned.
        Assert.Single(added);
        Assert.Equal(1000 + coins.m_Value, CoinBalance.Get());
    }

    /// <summary>
    /// A bad index moves to the nearest end. For coins, -1 gives the first amount, 30, and 7 gives
    /// the last, 250. For parts, 9 becomes index 1, which is item 5, and the value stays 0 because
    /// a part reward carries none.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, -1, 30)]
    [InlineData(RewardType.Coin, 7, 250)]
    [InlineData(RewardType.Sword_Upper, 9, 0)]
    public void AnIndexOutOfRangeIsRepairedWithAWarning(RewardType kind, int index, int value)
    {
        var (manager, parts) = SmallManager(RewardType.Coin);
        var reward = manager.GetReward(kind, index);
        Assert.Equal(value, reward.m_Value);
        reward.GiveReward();
        if (kind != RewardType.Coin)
        {
            Assert.True(parts.IsItemBought(5));
        }

        Assert.Contains(t.Log.Warnings, w => w.Contains("out of range"));
    }

    [Fact]
    public void APatternPositionOutsideThePatternIsRepairedWithAWarning()
    {
        var (manager, _) = SmallManager(RewardType.Coin, RewardType.Coin);
        var pattern = manager.GetPattern();
        Assert.Contains(pattern.GetReward(12).m_Value, manager.m_ValidCoins);
        Assert.Contains(pattern.Current.m_Value, manager.m_ValidCoins);
        // One warning comes from position 12, the other from reading Current before the first
        // MoveNext.
        Assert.Equal(2, t.Log.Warnings.Count(w => w.Contains("outside")));
    }
}
