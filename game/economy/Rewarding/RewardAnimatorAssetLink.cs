using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Holds the level's reward animator (the 3D stand) for the rewarders in the interface.</summary>
[FormerName("ComponentAssetLinking.RewardAnimatorAssetLink")]
public sealed class RewardAnimatorAssetLink : RecordedObjectLink<RewardAnimator>
{
}
