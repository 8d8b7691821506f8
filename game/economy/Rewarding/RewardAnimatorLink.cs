using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Puts the reward animator its field names (on this object or another) into a <see cref="RewardAnimatorAssetLink"/>.</summary>
[FormerName("ComponentAssetLinking.RewardAnimatorLink")]
public sealed class RewardAnimatorLink : ComponentLink<RewardAnimator>
{
    [Stored]
    private RewardAnimator? m_Animator;

    [Stored]
    private RewardAnimatorAssetLink? m_Asset;

    public override RewardAnimator? LinkedObject => m_Animator;

    protected override RecordedObjectLink<RewardAnimator>? LinkedRecordedObject => m_Asset;
}
