using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Holds the level's random gun rewarder for the start screen's button.</summary>
[FormerName("ComponentAssetLinking.RandomGunRewarderAssetLink")]
public sealed class RandomGunRewarderAssetLink : RecordedObjectLink<RandomGunRewarder>
{
}
