namespace Tetherfall.Platform.Interface;

/// <summary>How a canvas is placed: over everything, or in front of a chosen camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}
