using System.Globalization;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;

namespace Zandel.Framework;

/// <summary>
/// Reads of stored numbers that the game checks where it loads them: a value a hand-edited or old save
/// left out of range is repaired to the nearest sound value, written back, and said once in a warning
/// that names the key and what was stored, so the game plays on instead of failing on it every start.
/// </summary>
public static class StoredValue
{
    /// <summary>
    /// The stored whole number under <paramref name="key"/>, or <paramref name="defaultValue"/> when there
    /// is none (nothing is written then). A value outside <paramref name="min"/>..<paramref name="max"/>
    /// becomes the nearer end, or <paramref name="outOfRange"/> when one is given.
    /// </summary>
    public static int ReadInt(string key, int defaultValue, int min, int max, int? outOfRange = null, string? range = null)
    {
        if (!Preferences.HasKey(key))
        {
            return defaultValue;
        }

        var stored = Preferences.GetInt(key, defaultValue);
        return CheckInt(key, stored, min, max, outOfRange, range);
    }

    /// <summary>Checks a number already read from under <paramref name="key"/>; repairs, writes back and warns as <see cref="ReadInt"/> does.</summary>
    public static int CheckInt(string key, int stored, int min, int max, int? outOfRange = null, string? range = null)
    {
        if (stored >= min && stored <= max)
        {
            return stored;
        }

        var repaired = outOfRange ?? Math.Clamp(stored, min, max);
        Preferences.SetInt(key, repaired);
        Repaired(key, stored.ToString(CultureInfo.InvariantCulture),
            range ?? (max == int.MaxValue ? $"below {min}" : $"outside {min} to {max}"),
            repaired.ToString(CultureInfo.InvariantCulture));
        return repaired;
    }

    /// <summary>The one warning for a repaired stored value.</summary>
    public static void Repaired(string key, string stored, string why, string repairedTo)
        => Log.Warning("The stored value of \"{0}\" was {1}, {2}; it was repaired to {3}.", key, stored, why, repairedTo);
}
