namespace Tetherfall.Platform.Tweens;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so two loops go there and back.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended.</summary>
    Incremental,
}
