using Zandel.Framework;
using Tetherfall.Platform.Storage;

namespace Data;

/// <summary>
/// The coin balance: one integer preference entry, read and written at once by whoever grants or
/// spends coins. There is no resource object for it, so every screen sees the same number.
/// </summary>
public static class CoinBalance
{
    /// <summary>The balance a level's interface raises a low balance to (a new player starts with it).</summary>
    public const int LevelStartFloor = 100;

    /// <summary>The stored balance; a missing entry reads as 0 and stays missing.</summary>
    public static int Get() => StoredValue.ReadInt(Utility.CoinKey, 0, 0, int.MaxValue);

    /// <summary>The stored balance; a missing entry is written as 0 on this read.</summary>
    public static int GetOrCreate() => StoredValue.CheckInt(Utility.CoinKey, Utility.GetSaveStoreInt(Utility.CoinKey, 0), 0, int.MaxValue);

    public static void Set(int coins) => Preferences.SetInt(Utility.CoinKey, coins);

    /// <summary>Adds coins and returns the new balance. Rewards never wrap a huge balance round to a negative one.</summary>
    public static int Add(int amount)
    {
        var coins = (int)Math.Clamp((long)Get() + amount, int.MinValue, int.MaxValue);
        Set(coins);
        return coins;
    }

    /// <summary>Takes the price only when the balance covers it; answers whether it did.</summary>
    public static bool TrySpend(int price)
    {
        var coins = GetOrCreate();
        if (coins < price)
        {
            return false;
        }

        Set(coins - price);
        return true;
    }

    /// <summary>Raises a balance of 100 or less (negative ones too) to 100 and returns the balance.</summary>
    public static int ApplyLevelStartFloor()
    {
        var coins = Get();
        if (coins <= LevelStartFloor)
        {
            coins = LevelStartFloor;
            Set(coins);
        }

        return coins;
    }
}
