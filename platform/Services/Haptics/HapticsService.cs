using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Services.Haptics;

/// <summary>
/// Stand-in for the haptics library: a desktop has nothing to vibrate, so requests are recorded
/// (and logged at debug level) so that the game's vibration setting and call paths stay real.
/// </summary>
public sealed class HapticsService
{
    private readonly List<HapticRequest> played = new();

    public static HapticsService Of(Engine engine)
    {
        var s = engine.GetService<HapticsService>();
        if (s is null)
        {
            s = new HapticsService();
            engine.SetService(s);
        }

        return s;
    }

    public static HapticsService Current => Of(Engine.Current);

    public IReadOnlyList<HapticRequest> Played => played;

    public void Haptic(HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = true, int controllerId = -1)
    {
        played.Add(new HapticRequest(type, defaultToRegularVibrate, alsoRumble, controllerId));
        if (Log.MinimumLevel <= LogLevel.Debug)
        {
            // Only formatted when someone reads it: explosions ask for haptics all through play.
            Log.Debug("Haptic {0}", type);
        }
    }
}
