using Tetherfall.Platform.Core;

namespace ComponentAssetLinking;

/// <summary>Puts the player movement of its own object into a <see cref="PlayerMovementAssetLink"/>.</summary>
public sealed class PlayerMovementLink : ComponentLink<PlayerMovement>
{
    [Stored]
    private PlayerMovementAssetLink? m_Asset;

    public override PlayerMovement? LinkedObject => GetComponent<PlayerMovement>();

    protected override RecordedObjectLink<PlayerMovement>? LinkedRecordedObject => m_Asset;
}
