using Rewarding;
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking;

/// <summary>Puts the random gun rewarder of its own object into a <see cref="RandomGunRewarderAssetLink"/>.</summary>
public sealed class RandomGunRewarderLink : ComponentLink<RandomGunRewarder>
{
    [Stored]
    private RandomGunRewarderAssetLink? m_Asset;

    public override RandomGunRewarder? LinkedObject => GetComponent<RandomGunRewarder>();

    protected override RecordedObjectLink<RandomGunRewarder>? LinkedRecordedObject => m_Asset;
}
