using Tetherfall.Platform.Core;
using UI;

namespace ComponentAssetLinking.Customs;

/// <summary>Puts the reward screen its field names (on this object or another) into a <see cref="RewardScreenAssetLink"/>.</summary>
[FormerName("ComponentAssetLinking.RewardScreenLink")]
public sealed class RewardScreenLink : ComponentLink<RewardScreen>
{
    [Stored]
    private RewardScreen? m_Screen;

    [Stored]
    private RewardScreenAssetLink? m_Asset;

    public override RewardScreen? LinkedObject => m_Screen;

    protected override RecordedObjectLink<RewardScreen>? LinkedRecordedObject => m_Asset;
}
