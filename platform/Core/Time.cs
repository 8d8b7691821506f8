/*
 * Forwards game code's clock reads and writes to the current engine's clock, holding no time
 * values itself.
 */
namespace Tetherfall.Platform.Core;

/// <summary>The current engine's clock, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access, so a cached engine can't go stale; unlike Screen, there is no
    /// default without an engine.
    /// </summary>
    private static EngineTime T => Engine.Current.Time;

    public static float DeltaTime => T.DeltaTime;

    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }

    public static int FrameCount => T.FrameCount;

    public static float GameTime => T.GameTime;

    public static float RealTime => T.RealTime;

    public static float FixedTime => T.FixedTime;

    public static int TargetFrameRate
    {
        get => T.TargetFrameRate;
        // Writes through to the shared clock object, so readers of Engine.Current.Time see it too.
        set => T.TargetFrameRate = value;
    }
}
