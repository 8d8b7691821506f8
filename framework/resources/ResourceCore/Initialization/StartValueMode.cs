namespace Zandel.Framework.ResourceCore.Initialization;

/// <summary>Where a resource's start value comes from, as the designer picks it.</summary>
public enum StartValueMode
{
    InitialValue = 0,
    CurrentValue = 1,
    SavedValue = 2,
}
