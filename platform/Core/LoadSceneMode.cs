namespace Tetherfall.Platform.Core;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene except the objects kept across scenes.</summary>
    Single = 0,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive = 1,
}
