using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Puts the random gun rewarder its field names (on this object or another) into a <see cref="RandomGunRewarderAssetLink"/>.</summary>
[FormerName("ComponentAssetLinking.RandomGunRewarderLink")]
public sealed class RandomGunRewarderLink : ComponentLink<RandomGunRewarder>
{
    [Stored]
    private RandomGunRewarder? m_Rewarder;

    [Stored]
    private RandomGunRewarderAssetLink? m_Asset;

    public override RandomGunRewarder? LinkedObject => m_Rewarder;

    protected override RecordedObjectLink<RandomGunRewarder>? LinkedRecordedObject => m_Asset;
}
