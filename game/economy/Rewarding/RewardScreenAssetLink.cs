using UI;

namespace ComponentAssetLinking;

/// <summary>Holds the level's reward screen for the presentations that show on it.</summary>
public sealed class RewardScreenAssetLink : RecordedObjectLink<RewardScreen>
{
}
