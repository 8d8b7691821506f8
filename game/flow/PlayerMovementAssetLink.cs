namespace ComponentAssetLinking;

/// <summary>Holds the level's player movement for the components and records that point at it.</summary>
public sealed class PlayerMovementAssetLink : RecordedObjectLink<PlayerMovement>
{
}
