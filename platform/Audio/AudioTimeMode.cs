namespace Tetherfall.Platform.Audio;

/// <summary>Which clock a source plays by.</summary>
public enum AudioTimeMode
{
    /// <summary>Plays on while the game is paused or slowed (interface sounds, music).</summary>
    RealTime = 0,

    /// <summary>Follows the time scale: slows with slow motion and holds while the game is paused.</summary>
    GameTime = 1,
}
