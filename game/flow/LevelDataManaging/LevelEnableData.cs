namespace LevelDataManaging;

/// <summary>An on/off switch for one level.</summary>
[Serializable]
public sealed class LevelEnableData : LevelData<bool>
{
}
