using Tetherfall.Platform.Core;

namespace LevelDataManaging;

/// <summary>A per-level table of switches; levels without an entry count as switched off.</summary>
public sealed class LevelEnables : AssetRecord
{
    [Stored]
    private LevelEnableData[] m_IsEnables = Array.Empty<LevelEnableData>();

    public IReadOnlyList<LevelEnableData> IsEnables => m_IsEnables;

    /// <summary>True at the first entry for the scene's path whose switch is on; entries that are off do not stop the search.</summary>
    public bool IsEnabledFor(Scene scene)
    {
        foreach (var e in m_IsEnables)
        {
            if (e.m_Level.Path == scene.Path && e.m_Data)
            {
                return true;
            }
        }

        return false;
    }
}
