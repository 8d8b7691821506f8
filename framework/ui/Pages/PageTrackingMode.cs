namespace Zandel.Framework.UI.Pages;

/// <summary>How a page manager records the pages it shows.</summary>
public enum PageTrackingMode
{
    /// <summary>Every switch is recorded.</summary>
    AllSwitchings = 0,

    /// <summary>A step to the page whose "back" leads to the current one replaces the top of a short history.</summary>
    IndirectPagesSwitching = 1,
}
