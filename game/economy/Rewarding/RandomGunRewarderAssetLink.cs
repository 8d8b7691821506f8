using Rewarding;

namespace ComponentAssetLinking;

/// <summary>Holds the level's random gun rewarder for the start screen's button.</summary>
public sealed class RandomGunRewarderAssetLink : RecordedObjectLink<RandomGunRewarder>
{
}
