namespace Tetherfall.Platform.Tweens;

/// <summary>How an Euler-angle rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the short way round (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Each axis turns by exactly the difference of the angles, so 359 turns almost a full circle.</summary>
    FastBeyond360,

    /// <summary>The end angles are added to the current ones, turning about the object's own axes.</summary>
    LocalAxisAdd,
}
