using Tetherfall.Platform.Core;
using UI;

namespace ComponentAssetLinking;

/// <summary>Puts the reward screen of its own object into a <see cref="RewardScreenAssetLink"/>.</summary>
public sealed class RewardScreenLink : ComponentLink<RewardScreen>
{
    [Stored]
    private RewardScreenAssetLink? m_Asset;

    public override RewardScreen? LinkedObject => GetComponent<RewardScreen>();

    protected override RecordedObjectLink<RewardScreen>? LinkedRecordedObject => m_Asset;
}
