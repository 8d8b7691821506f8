namespace Tetherfall.Platform.Interface;

public enum ImageType
{
    Simple = 0,

    /// <summary>Shows only <see cref="Image.FillAmount"/> of the picture (bars, timers).</summary>
    Filled = 1,
}
