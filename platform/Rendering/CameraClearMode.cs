namespace Tetherfall.Platform.Rendering;

/// <summary>What a camera paints behind the world.</summary>
public enum CameraClearMode
{
    /// <summary>A vertical gradient from the horizon colour up to the sky colour.</summary>
    Sky = 0,

    /// <summary>One flat background colour.</summary>
    SolidColor = 1,

    /// <summary>The scene's clear colour.</summary>
    SceneColor = 2,
}
