/*
 * Holds one haptic call's arguments as an immutable value, which HapticsService records.
 */
namespace Tetherfall.Platform.Services.Haptics;

public readonly record struct HapticRequest(HapticType Type, bool DefaultToRegularVibrate, bool AlsoRumble, int ControllerId);
