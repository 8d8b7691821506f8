namespace Tetherfall.Platform.Core;

/// <summary>The engine's clock: scaled and unscaled frame time, the time scale and the physics step.</summary>
public sealed class EngineTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the last frame (the fixed step inside fixed-step calls).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime;

    public float UnscaledDeltaTime { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            }

            fixedDeltaTime = value;
        }
    }

    /// <summary>Longest scaled frame time the simulation accepts in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal double GameTimeExact;
    internal double RealTimeExact;
    internal double FixedTimeExact;
    internal double FixedAccumulator;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Real seconds since the engine started (the fixed clock when headless).</summary>
    public float RealTime => (float)RealTimeExact;

    public float FixedTime => (float)FixedTimeExact;

    /// <summary>Frame rate the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
