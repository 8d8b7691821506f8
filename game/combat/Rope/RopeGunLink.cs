using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Customs;

/// <summary>Puts the rope gun its field names (on this object or another) into a <see cref="RopeGunAssetLink"/>.</summary>
[FormerName("ComponentAssetLinking.RopeGunLink")]
public sealed class RopeGunLink : ComponentLink<RopeGun>
{
    [Stored]
    private RopeGun? m_RopeGun;

    [Stored]
    private RopeGunAssetLink? m_Asset;

    public override RopeGun? LinkedObject => m_RopeGun;

    protected override RecordedObjectLink<RopeGun>? LinkedRecordedObject => m_Asset;
}
