namespace Tetherfall.Platform.Physics;

/// <summary>How a push given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the next physics step; heavier bodies move less.</summary>
    Force,

    /// <summary>A continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds; heavier bodies move less.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
