using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Puts the player movement its field names (on this object or another) into a <see cref="PlayerMovementAssetLink"/>.</summary>
[FormerName("ComponentAssetLinking.PlayerMovementLink")]
public sealed class PlayerMovementLink : ComponentLink<PlayerMovement>
{
    [Stored]
    private PlayerMovement? m_PlayerMovement;

    [Stored]
    private PlayerMovementAssetLink? m_Asset;

    public override PlayerMovement? LinkedObject => m_PlayerMovement;

    protected override RecordedObjectLink<PlayerMovement>? LinkedRecordedObject => m_Asset;
}
