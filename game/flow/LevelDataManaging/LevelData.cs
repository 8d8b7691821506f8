using Tetherfall.Platform.Core;

namespace LevelDataManaging;

/// <summary>A value the level designer sets for one level scene.</summary>
[Serializable]
public abstract class LevelData<T>
{
    public SceneReference m_Level = new();

    public T m_Data = default!;
}
