/*
 * CoinCollector makes one handler per collection and hands HandleReachCoin to its flying coins, so
 * their arrivals share one count.
 */
namespace UI;

/// <summary>Counts the arrivals of one collection's flying coins and tells the caller about the first, each and the last.</summary>
public sealed class CollectCoinEventHandler
{
    public bool firstCoinReached;
    public int coinCount;
    public int reachedCoins;
    public Action? onFirstCoinReached;
    public Action? onAnyCoinReached;
    public Action? onLastCoinReached;

    public CollectCoinEventHandler(int coinCount, Action? onFirstCoinReached, Action? onAnyCoinReached, Action? onLastCoinReached)
    {
        this.coinCount = coinCount;
        this.onFirstCoinReached = onFirstCoinReached;
        this.onAnyCoinReached = onAnyCoinReached;
        this.onLastCoinReached = onLastCoinReached;
    }

    public void HandleReachCoin()
    {
        if (!firstCoinReached)
        {
            // Set before the callback, so a throw there cannot make the next coin first again.
            firstCoinReached = true;
            onFirstCoinReached?.Invoke();
        }

        onAnyCoinReached?.Invoke();
        reachedCoins++;
        // With coinCount 3 only the third arrival matches; with 0 none does, and CoinCollector
        // raises the end itself.
        if (reachedCoins == coinCount)
        {
            onLastCoinReached?.Invoke();
        }
    }
}
