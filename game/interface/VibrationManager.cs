/*
 * Keeps one instance reachable for callers and passes the haptic type found at a given index to
 * the haptics service.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Services.Haptics;

/// <summary>Plays numbered haptic patterns while vibration is switched on.</summary>
public sealed class VibrationManager : Behaviour
{
    public static VibrationManager? instance;

    /// <summary>Haptic patterns by index; <see cref="HapticId"/> names the positions.</summary>
    public List<HapticType> haptic = new();

    [NotStored]
    public bool VibrateEnable;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // A newer manager may already have taken the slot, and the end of an older one must not
        // clear it.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void DoVibrate(int id)
    {
        if (!VibrateEnable)
        {
            return;
        }

        // With 3 entries, ids 0 to 2 play and 3 is logged; while vibration is off, ids are not
        // checked.
        if (id < 0 || id >= haptic.Count)
        {
            Log.Error("Haptic {0} is not in the vibration table of {1} ({2} entries).", id, SceneObject.Name, haptic.Count);
            return;
        }

        HapticsService.Current.Haptic(haptic[id], false, true, -1);
    }
}
