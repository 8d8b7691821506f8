namespace Tetherfall.Platform.Core;

/// <summary>
/// Looks up templates and records in the content's resources folder by path without extension,
/// e.g. "Templates" or "sceneLoader".
/// </summary>
public static class Resources
{
    /// <summary>The record at the path, or the template root (or one of its components) at the path.</summary>
    public static T? Load<T>(string path) where T : class => Engine.Current.Content.LoadResource<T>(path);

    /// <summary>Everything of the type in the folder and below it, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class => Engine.Current.Content.LoadAllResources<T>(folder);
}
