namespace Tetherfall.Platform.Animation;

/// <summary>Which part of a local pose a track moves.</summary>
public enum AnimationProperty
{
    Position = 0,

    /// <summary>Euler angles in degrees.</summary>
    Rotation = 1,
    Scale = 2,
}
