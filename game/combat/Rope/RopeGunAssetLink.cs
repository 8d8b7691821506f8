namespace ComponentAssetLinking;

/// <summary>Holds the level's rope gun for the interface and the special levels that switch it on and off.</summary>
public sealed class RopeGunAssetLink : RecordedObjectLink<RopeGun>
{
}
