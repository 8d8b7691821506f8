using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Zandel.Framework;
using Zandel.Framework.PrimaryResourceSystem;
using EzScene;

namespace ChestManaging;

/// <summary>
/// The keys of the whole game: how many the player owns, and whether the current level's key is taken
/// already. The flag survives a replay of the same level (a loss keeps its key gone) and is cleared
/// when another level opens.
/// </summary>
public sealed class ChestKeyId : AssetRecord
{
    /// <summary>More keys than anyone could gather; a stored count past this is damage.</summary>
    public const int MaxKeys = 999;

    public string m_Id = "chest_key";

    public IntResource? m_KeyCount;

    public EzSceneData? m_ScenesData;

    [NotStored]
    public int m_PreviousLevelSceneIndex = -1;

    private SceneManager? scenes;

    public bool IsCollected => ReadFlag() == 1;

    /// <summary>The owned keys, repaired (and said once) when the save holds an impossible count.</summary>
    public int KeyCount => ChestKeys.Count(m_KeyCount);

    protected override void OnEnable()
    {
        m_PreviousLevelSceneIndex = -1;
        ReadFlag();
        scenes = Engine.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        if (scenes is not null)
        {
            scenes.SceneLoaded -= OnSceneLoaded;
            scenes.SceneUnloaded -= OnSceneUnloaded;
            scenes = null;
        }
    }

    /// <summary>Takes this level's key: one more key, saved at once. A second call in the same level adds nothing.</summary>
    public void Collect()
    {
        if (IsCollected)
        {
            return;
        }

        Preferences.SetInt(m_Id, 1);
        ChestKeys.Add(m_KeyCount, 1);
    }

    // The flag is 0 or 1; anything else a damaged save left is read as "not taken".
    private int ReadFlag()
    {
        if (!Preferences.HasKey(m_Id))
        {
            Preferences.SetInt(m_Id, 0);
            return 0;
        }

        return StoredValue.CheckInt(m_Id, Preferences.GetInt(m_Id, 0), 0, 1, outOfRange: 0);
    }

    private bool IsLevel(Scene scene) => m_ScenesData is not null ? m_ScenesData.IsLevelScene(scene) : EzSceneLoader.EzScenes.IsLevelScene(scene);

    private void OnSceneUnloaded(Scene scene)
    {
        if (IsLevel(scene))
        {
            m_PreviousLevelSceneIndex = scene.BuildIndex;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsLevel(scene) && m_PreviousLevelSceneIndex >= 0 && m_PreviousLevelSceneIndex != scene.BuildIndex)
        {
            Preferences.SetInt(m_Id, 0);
        }
    }
}
