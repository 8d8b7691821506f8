using Rewarding;

namespace ComponentAssetLinking;

/// <summary>Holds the level's reward animator (the 3D stand) for the rewarders in the interface.</summary>
public sealed class RewardAnimatorAssetLink : RecordedObjectLink<RewardAnimator>
{
}
