using Tetherfall.Platform.Core;

namespace ComponentAssetLinking;

/// <summary>Puts a rope gun into a <see cref="RopeGunAssetLink"/>.</summary>
public sealed class RopeGunLink : ComponentLink<RopeGun>
{
    [Stored]
    private RopeGun? m_RopeGun;

    [Stored]
    private RopeGunAssetLink? m_Asset;

    public override RopeGun? LinkedObject => m_RopeGun ?? GetComponent<RopeGun>();

    protected override RecordedObjectLink<RopeGun>? LinkedRecordedObject => m_Asset;
}
