/*
 * Checks resources whose level sets a value and a price, and items that join such a level with a
 * bought flag. Helpers build a level record and an upgradable on top of it; tests change the
 * level, start up or save, then compare level, cost, stored state and raised events. The level
 * lives in a separate integer resource, whose key is also the storage id.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Framework;

public sealed class UpgradableResourceTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static IntResource LevelResource(string key, int level)
    {
        var r = AssetRecord.Create<IntResource>();
        r.Key = new UniqueID(key);
        r.SetValue(level);
        return r;
    }

    /// <summary>
    /// With these defaults level n is worth 10 + 5 * (n - 1) and costs 100 + 25 * (n - 1). The
    /// level is written straight into its resource, so a test can start above the maximum.
    /// </summary>
    private static UpgradableResource Upgradable(int level, int maxLevel, float initialValue = 10f, float upgradeValue = 5f, int initialCost = 100, int costIncrease = 25, string key = "lvl")
    {
        var u = AssetRecord.Create<UpgradableResource>();
        u.Configure(LevelResource(key, level), initialValue, upgradeValue, maxLevel, initialCost, costIncrease);
        return u;
    }

    [Fact]
    public void WithoutALevelResourceTheLevelIsOneNeverStoredAndFixed()
    {
        var u = AssetRecord.Create<UpgradableResource>();
        u.Configure(null, 10f, 5f, 5, 100, 25);
        u.Upgrade(3);
        // Subscribed after Upgrade, so the throwing listener guards Initialize, Save and Load; the
        // level check below covers Upgrade.
        u.OnChangeLevel += _ => throw new InvalidOperationException("never raised");
        u.Initialize();
        u.Save();
        u.Load();
        Assert.Equal(1, u.Level);
        Assert.False(u.IsStored);
        Assert.Equal("", u.StorageId);
        Assert.Equal(100, u.UpgradeCost);
    }

    /// <summary>
    /// Results are held between 1 and the maximum: 3 plus 10 ends at 5, and 3 minus 10 at 1. A
    /// maximum of zero or less means no upper limit, so 1 plus 1000 gives 1001.
    /// </summary>
    public static TheoryData<int, int, string, int> LevelChanges() => new()
    {
        // max level, start level, change, level afterwards
        { 5, 3, "upgrade 10", 5 },
        { 5, 1, "downgrade", 1 },
        { 5, 4, "upgrade", 5 },
        { 5, 5, "upgrade", 5 },
        { 5, 4, "reset", 1 },
        { 5, 3, "upgrade -10", 1 },
        { 0, 1, "upgrade 1000", 1001 },
        { -3, 2147483646, "upgrade", 2147483647 },
    };

    [Theory]
    [MemberData(nameof(LevelChanges))]
    public void LevelChangesStayWithinOneAndTheMaximum(int maxLevel, int start, string change, int expected)
    {
        var u = Upgradable(start, maxLevel);
        switch (change.Split(' '))
        {
            case ["upgrade"]:
                u.Upgrade();
                break;
            case ["upgrade", var step]:
                u.Upgrade(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ["downgrade"]:
                u.Downgrade();
                break;
            // Takes "reset", but also any text the cases above don't match, so a misspelt row
            // would run a reset.
            default:
                u.ResetUpgrade();
                break;
        }

        Assert.Equal(expected, u.Level);
    }

    /// <summary>
    /// Setting the value picks a level and reading it back gives that level's exact value: 17 lies
    /// between 15 and 20, so it becomes level 2 and reads 15. Values below 10 end at level 1 and
    /// those past the top at level 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(14.9f, 1)]
    [InlineData(15f, 2)]
    [InlineData(17f, 2)]
    [InlineData(3f, 1)]
    [InlineData(1000f, 5)]
    public void AValueBetweenTwoLevelsLandsOnTheLowerOne(float value, int level)
    {
        var u = Upgradable(3, 5);
        u.CalculatedValue = value;
        Assert.Equal(level, u.Level);
        Assert.Equal(10f + 5f * (level - 1), u.CalculatedValue);
    }

    /// <summary>
    /// Level 4 costs 100 + 3 * 25 = 175. The second record starts at 9 with a maximum of 5;
    /// Initialize lowers it and reports 5, but only Save writes it to the store.
    /// </summary>
    [Fact]
    public void ThePriceGrowsByTheIncreasePerLevelAndStartUpBringsAStoredLevelBackWithinLimits()
    {
        Assert.Equal(175, Upgradable(4, 0).UpgradeCost);

        var u = Upgradable(9, 5, key: "stored level");
        var seen = new List<int>();
        u.OnChangeLevel += seen.Add;
        u.Initialize();
        Assert.Equal(5, u.Level);
        Assert.Equal(5, seen.Last());
        Assert.False(u.IsStored);
        u.Save();
        Assert.True(u.IsStored);
        Assert.Equal(5, Tetherfall.Platform.Storage.Preferences.GetInt("stored level"));
        Assert.Equal("stored level", u.StorageId);
    }

    /// <summary>
    /// Buying and upgrading both raise one combined event with the bought flag and the level. The
    /// item listens to its bought resource only while it has a listener of its own: after the
    /// removal, just the test's listener is left there.
    /// </summary>
    [Fact]
    public void AnItemReportsPurchasesAndLevelChangesTogetherWhileSomeoneListens()
    {
        var bought = AssetRecord.Create<BoolResource>();
        bought.Key = new UniqueID("-bought");
        var item = AssetRecord.Create<ItemResource>();
        item.Configure(Upgradable(2, 5, key: "sword"), bought, 300);
        Assert.Equal("sword-bought", item.StorageId);
        Assert.Equal(300, item.BuyCost);

        var boughtEvents = new List<bool>();
        bought.OnChangeValue.AddListener(boughtEvents.Add);
        var changes = new List<(bool, int)>();
        // Kept in a variable so that the later removal passes the same delegate.
        Action<bool, int> listener = (b, l) => changes.Add((b, l));
        item.OnChangeItem += listener;

        item.Buy();
        item.Upgrade();
        Assert.Equal(new[] { true }, boughtEvents);
        Assert.Equal(new[] { (true, 2), (true, 3) }, changes);
        Assert.True(item.IsBought);

        var events = new List<BaseEvent>();
        item.AddEvents(new EventList(events));
        var offered = (CustomEvent<bool, int>)Assert.Single(events);
        Assert.Equal(1, offered.ListenerCount);

        item.OnChangeItem -= listener;
        Assert.Equal(0, offered.ListenerCount);
        Assert.Equal(1, bought.OnChangeValue.ListenerCount);
        item.Upgrade();
        Assert.Equal(2, changes.Count);
    }
}
