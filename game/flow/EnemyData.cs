using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

/// <summary>One kind of enemy: its place in the game manager's table, the power it gives and its sounds.</summary>
public sealed class EnemyData : AssetRecord
{
    /// <summary>Index of this record in the game manager's enemy table.</summary>
    public int EnemyID;

    /// <summary>Power-bar points a kill of this kind adds.</summary>
    public int Point;

    public AudioClip[] HitSFX = Array.Empty<AudioClip>();

    public AudioClip[] DeadSFX = Array.Empty<AudioClip>();

    public AudioClip[] YellingSFX = Array.Empty<AudioClip>();
}
