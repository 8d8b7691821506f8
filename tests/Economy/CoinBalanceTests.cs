using Data;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Economy;

public sealed class CoinBalanceTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_missing_balance_reads_as_zero_and_only_the_read_with_default_writes_it()
    {
        Assert.Equal(0, CoinBalance.Get());
        Assert.False(Preferences.HasKey("vqBrundleCoins"));

        Assert.Equal(0, CoinBalance.GetOrCreate());
        Assert.True(Preferences.HasKey("vqBrundleCoins"));

        CoinBalance.Set(420);
        Assert.Equal(420, Preferences.GetInt("vqBrundleCoins"));
        Assert.Equal(420, CoinBalance.GetOrCreate());
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(30, 100)]
    [InlineData(100, 100)]
    [InlineData(-250, 100)]
    [InlineData(101, 101)]
    [InlineData(5000, 5000)]
    public void A_level_start_raises_a_balance_of_100_or_less_to_100_and_keeps_a_higher_one(int? stored, int expected)
    {
        if (stored is { } coins)
        {
            Preferences.SetInt("vqBrundleCoins", coins);
        }

        Assert.Equal(expected, CoinBalance.ApplyLevelStartFloor());
        Assert.Equal(expected, Preferences.GetInt("vqBrundleCoins"));
    }

    [Theory]
    [InlineData(149, 150, false, 149)]
    [InlineData(150, 150, true, 0)]
    [InlineData(1000, 150, true, 850)]
    [InlineData(0, 0, true, 0)]
    public void Spending_takes_the_price_only_when_the_balance_covers_it(int balance, int price, bool spent, int after)
    {
        CoinBalance.Set(balance);
        Assert.Equal(spent, CoinBalance.TrySpend(price));
        Assert.Equal(after, CoinBalance.Get());
    }

    [Fact]
    public void Rewards_add_to_the_stored_balance_and_a_huge_balance_does_not_wrap_round()
    {
        CoinBalance.Set(30);
        Assert.Equal(80, CoinBalance.Add(50));
        Assert.Equal(80, Preferences.GetInt("vqBrundleCoins"));
        Assert.Equal(30, CoinBalance.Add(-50));

        CoinBalance.Set(int.MaxValue - 10);
        Assert.Equal(int.MaxValue, CoinBalance.Add(500));
    }

    [Fact]
    public void The_balance_survives_a_restart_through_the_preference_file()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        try
        {
            using (var first = new TestEngine(prefsPath: prefs))
            {
                CoinBalance.ApplyLevelStartFloor();
                CoinBalance.Add(50);
            }

            using var second = new TestEngine(prefsPath: prefs);
            Assert.Equal(150, CoinBalance.Get());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }
}
