namespace Tetherfall.Platform.Rendering;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting = 0,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear = 1,
}
