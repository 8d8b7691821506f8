using Zandel.Framework;
using Zandel.Framework.PrimaryResourceSystem;

namespace ChestManaging;

/// <summary>Reads and changes of the owned key count, which a damaged save may have left out of range.</summary>
public static class ChestKeys
{
    /// <summary>The count, repaired to 0..<see cref="ChestKeyId.MaxKeys"/> (saved, with one warning) when it is not.</summary>
    public static int Count(IntResource? keys)
    {
        if (keys is null)
        {
            return 0;
        }

        var stored = keys.GetValue();
        if (stored is >= 0 and <= ChestKeyId.MaxKeys)
        {
            return stored;
        }

        var repaired = Math.Clamp(stored, 0, ChestKeyId.MaxKeys);
        keys.SetValue(repaired);
        keys.Save();
        StoredValue.Repaired(keys.StorageId, stored.ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"outside 0 to {ChestKeyId.MaxKeys}", repaired.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return repaired;
    }

    /// <summary>Adds (or, negative, spends) keys and saves the count at once.</summary>
    public static void Add(IntResource? keys, int amount)
    {
        if (keys is null)
        {
            return;
        }

        keys.SetValue(Math.Clamp(Count(keys) + amount, 0, ChestKeyId.MaxKeys));
        keys.Save();
    }
}
