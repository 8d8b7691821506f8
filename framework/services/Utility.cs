/*
 * Collects shared names and gives typed preference reads that store the caller's default when the
 * key is missing. The three read methods follow the same steps and differ in the value type.
 */
using Tetherfall.Platform.Storage;

/// <summary>The game's shared preference keys and tags, and preference reads that create the entry on first read.</summary>
public static class Utility
{
    public const string CoinKey = "vqBrundleCoins";
    public const string SoundKey = "vqBrundleSound";
    public const string NextLevelNoVideoTimesKey = "next_level_no_video_times";
    public const string EnemyTag = "Enemy";
    public const string PoleTag = "Pole";

    /// <summary>Spelled as the scenes spell it.</summary>
    public const string BarrelTag = "Burrel";

    /// <summary>
    /// The first default wins: if the key is missing, a call with 5 stores and returns 5, and a
    /// later call with 9 still returns 5.
    /// </summary>
    public static int GetSaveStoreInt(string id, int defaultValue)
    {
        if (Preferences.HasKey(id))
        {
            return Preferences.GetInt(id, defaultValue);
        }

        Preferences.SetInt(id, defaultValue);
        return defaultValue;
    }

    public static float GetSaveStoreFloat(string id, float defaultValue)
    {
        if (Preferences.HasKey(id))
        {
            return Preferences.GetFloat(id, defaultValue);
        }

        Preferences.SetFloat(id, defaultValue);
        return defaultValue;
    }

    /// <summary>
    /// An existing entry is returned as stored, and the default is not written over it.
    /// </summary>
    public static string GetSaveStoreString(string id, string defaultValue)
    {
        if (Preferences.HasKey(id))
        {
            return Preferences.GetString(id, defaultValue);
        }

        Preferences.SetString(id, defaultValue);
        return defaultValue;
    }
}
