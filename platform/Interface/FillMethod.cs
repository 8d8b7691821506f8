namespace Tetherfall.Platform.Interface;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A clock hand sweeping round from the top.</summary>
    Radial360 = 2,
}
