using Tetherfall.Platform.Core;
namespace ComponentAssetLinking.Customs;

/// <summary>Holds the level's rope gun for the interface and the special levels that switch it on and off.</summary>
[FormerName("ComponentAssetLinking.RopeGunAssetLink")]
public sealed class RopeGunAssetLink : RecordedObjectLink<RopeGun>
{
}
