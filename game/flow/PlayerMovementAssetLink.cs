using Tetherfall.Platform.Core;
namespace ComponentAssetLinking.Customs;

/// <summary>Holds the level's player movement for the components and records that point at it.</summary>
[FormerName("ComponentAssetLinking.PlayerMovementAssetLink")]
public sealed class PlayerMovementAssetLink : RecordedObjectLink<PlayerMovement>
{
}
