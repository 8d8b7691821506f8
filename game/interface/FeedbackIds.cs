/// <summary>
/// Positions in the effect sound list (the SFX record, read by <see cref="AudioManager"/> and
/// <see cref="GlobalSoundPlayer"/>). The record holds the clips; code names them only here. Positions
/// not named hold general effects.
/// </summary>
public static class SoundId
{
    public const int Door = 6;
    public const int EnemyHit = 7;
    public const int Click = 15;
    public const int PowerOn = 18;
    public const int LevelWon = 19;
    public const int LevelLost = 20;
    public const int Coin = 21;
}

/// <summary>Positions in the vibration table of the <see cref="VibrationManager"/> template.</summary>
public static class HapticId
{
    /// <summary>A heavy impact.</summary>
    public const int HeadShot = 0;

    /// <summary>A medium impact: a blast, or vibration just switched on.</summary>
    public const int Blast = 1;

    /// <summary>A success pattern.</summary>
    public const int LevelFinished = 2;

    /// <summary>A light selection tick: a pistol shot.</summary>
    public const int Selection = 3;
}
