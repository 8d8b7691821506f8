using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking;

/// <summary>Puts the reward animator of its own object into a <see cref="RewardAnimatorAssetLink"/>.</summary>
public sealed class RewardAnimatorLink : ComponentLink<RewardAnimator>
{
    [Stored]
    private RewardAnimatorAssetLink? m_Asset;

    public override RewardAnimator? LinkedObject => GetComponent<RewardAnimator>();

    protected override RecordedObjectLink<RewardAnimator>? LinkedRecordedObject => m_Asset;
}
