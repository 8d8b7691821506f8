using Data;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Rewarding;

/// <summary>The guns the level end bar hands out, in order.</summary>
public sealed class GunRewardList : AssetRecord, IContentValidator
{
    public GunData[] m_Guns = Array.Empty<GunData>();

    public GunData[] Guns => m_Guns;

    // The last entry is only a stop for the level formula, so a list needs two.
    public void ValidateContent(ContentValidation validation)
    {
        if (m_Guns.Length < 2)
        {
            validation.Error($"the reward list needs at least 2 guns, not {m_Guns.Length}", ".m_Guns");
        }

        for (var i = 0; i < m_Guns.Length; i++)
        {
            if (m_Guns[i] is null)
            {
                validation.Error("empty reward entry", $".m_Guns[{i}]");
            }
        }
    }
}
