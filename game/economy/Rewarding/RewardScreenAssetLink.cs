using Tetherfall.Platform.Core;
using UI;

namespace ComponentAssetLinking.Customs;

/// <summary>Holds the level's reward screen for the presentations that show on it.</summary>
[FormerName("ComponentAssetLinking.RewardScreenAssetLink")]
public sealed class RewardScreenAssetLink : RecordedObjectLink<RewardScreen>
{
}
