namespace Tetherfall.Platform.Interface;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps the reference resolution's proportions as the window changes.</summary>
    ScaleWithScreenSize = 1,
}
