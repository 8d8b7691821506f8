/*
 * Keeps notifications of the two ad kinds apart: AdMediation owns one instance per kind and calls
 * the internal Raise methods, which do nothing without subscribers.
 */
namespace Tetherfall.Platform.Services.Ads;

/// <summary>The network's notifications for one kind of ad, each with the unit id (and why, for failures).</summary>
public sealed class AdKindEvents
{
    public event Action<string>? Loaded;

    public event Action<string, string>? LoadFailed;

    public event Action<string>? Displayed;

    /// <summary>
    /// Also raised when the unit is not loaded or another ad is showing.
    /// </summary>
    public event Action<string, string>? DisplayFailed;

    public event Action<string>? Clicked;

    /// <summary>
    /// For a rewarded video that ran to its end, this follows RewardReceived.
    /// </summary>
    public event Action<string>? Hidden;

    internal void RaiseLoaded(string unitId) => Loaded?.Invoke(unitId);

    internal void RaiseLoadFailed(string unitId, string why) => LoadFailed?.Invoke(unitId, why);

    internal void RaiseDisplayed(string unitId) => Displayed?.Invoke(unitId);

    internal void RaiseDisplayFailed(string unitId, string why) => DisplayFailed?.Invoke(unitId, why);

    internal void RaiseClicked(string unitId) => Clicked?.Invoke(unitId);

    internal void RaiseHidden(string unitId) => Hidden?.Invoke(unitId);
}
