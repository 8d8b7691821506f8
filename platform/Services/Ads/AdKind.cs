/*
 * Selects the event set, display length and reward rule in AdMediation.
 */
namespace Tetherfall.Platform.Services.Ads;

public enum AdKind
{
    Interstitial = 0,
    Rewarded = 1,
}
