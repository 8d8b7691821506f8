using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Services.Haptics;

/// <summary>
/// Stand-in for the haptics library: a desktop has nothing to vibrate, so requests are recorded
/// (and logged at debug level) so that the game's vibration setting and call paths stay real. Only the
/// latest requests are kept, so a long session does not grow the record without end.
/// </summary>
public sealed class HapticsService
{
    /// <summary>How many of the latest requests are kept.</summary>
    public const int Kept = 64;

    private readonly List<HapticRequest> played = new(Kept);

    /// <summary>The haptics of an engine, made on first use.</summary>
    public static HapticsService For(Engine engine) => engine.Service(static e => new HapticsService());

    /// <summary>The haptics of the current engine.</summary>
    public static HapticsService Current => For(Engine.Current);

    public IReadOnlyList<HapticRequest> Played => played;

    public void Haptic(HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = true, int controllerId = -1)
    {
        if (played.Count == Kept)
        {
            played.RemoveAt(0);
        }

        played.Add(new HapticRequest(type, defaultToRegularVibrate, alsoRumble, controllerId));
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            // Only formatted when someone reads it: explosions ask for haptics all through play.
            Log.Debug("Haptic {0}", type);
        }
    }
}
