namespace Tetherfall.Platform.Core;

/// <summary>
/// A scene picked by the level designer, stored as its content path ("scenes/Level1.scene.json");
/// it yields the same path the engine reports for a loaded scene, and its build index.
/// </summary>
[Serializable]
public sealed class SceneReference
{
    public string scenePath = "";

    public SceneReference()
    {
    }

    public SceneReference(string path) => scenePath = path;

    public string Path => scenePath;

    /// <summary>Position of the scene in the build list, or -1.</summary>
    public int BuildIndex
    {
        get
        {
            var list = Engine.Current.Scenes.BuildList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Path == scenePath)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    public override string ToString() => scenePath;
}
