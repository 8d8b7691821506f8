/*
 * Checks the stored coin balance through the static CoinBalance calls, and reads the
 * vqBrundleCoins preference directly to confirm what was written. xUnit builds a new instance per
 * test case, so a case starts with a new TestEngine, which has to exist before a balance is
 * touched. The restart test creates two further engines over one preference file to prove that the
 * amount outlives an engine.
 */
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
    public void AMissingBalanceReadsAsZeroAndOnlyTheReadWithDefaultWritesIt()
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
    public void ALevelStartRaisesABalanceOf100OrLessTo100AndKeepsAHigherOne(int? stored, int expected)
    {
        // A null case stores nothing, so the floor is also tried on a missing key, which counts as
        // 0 and ends at 100.
        if (stored is { } coins)
        {
            Preferences.SetInt("vqBrundleCoins", coins);
        }

        Assert.Equal(expected, CoinBalance.ApplyLevelStartFloor());
        Assert.Equal(expected, Preferences.GetInt("vqBrundleCoins"));
    }

    /// <summary>
    /// The price may equal the balance: 150 - 150 leaves 0 and succeeds, while 149 against 150
    /// fails and leaves 149 untouched.
    /// </summary>
    [Theory]
    [InlineData(149, 150, false, 149)]
    [InlineData(150, 150, true, 0)]
    [InlineData(1000, 150, true, 850)]
    [InlineData(0, 0, true, 0)]
    public void SpendingTakesThePriceOnlyWhenTheBalanceCoversIt(int balance, int price, bool spent, int after)
    {
        CoinBalance.Set(balance);
        Assert.Equal(spent, CoinBalance.TrySpend(price));
        Assert.Equal(after, CoinBalance.Get());
    }

    [Fact]
    public void RewardsAddToTheStoredBalanceAndAHugeBalanceDoesNotWrapRound()
    {
        CoinBalance.Set(30);
        Assert.Equal(80, CoinBalance.Add(50));
        Assert.Equal(80, Preferences.GetInt("vqBrundleCoins"));
        Assert.Equal(30, CoinBalance.Add(-50));

        // The sum would pass int.MaxValue by 490, so Add has to stop at the maximum instead of
        // turning negative.
        CoinBalance.Set(int.MaxValue - 10);
        Assert.Equal(int.MaxValue, CoinBalance.Add(500));
    }

    [Fact]
    public void TheBalanceSurvivesARestartThroughThePreferenceFile()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "tetherfall-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        try
        {
            using (var first = new TestEngine(prefsPath: prefs))
            {
                CoinBalance.ApplyLevelStartFloor();
                CoinBalance.Add(50);
            }

            // Declared inside the try block, so this engine is disposed before the finally block
            // deletes its folder. The 150 is the floor of 100 plus the reward of 50.
            using var second = new TestEngine(prefsPath: prefs);
            Assert.Equal(150, CoinBalance.Get());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }
}
