using EzScene;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;

namespace Slicing;

/// <summary>Starts the sword assembly on its first frame and loads the next level when the player is done.</summary>
public sealed class AssembleMiniGameStarter : Behaviour
{
    public AssembleMiniGameController? m_MiniGameController;

    protected override void Start()
    {
        // The game may open here (the saved level is the assembly): the player's sound switch holds here too.
        GlobalAudio.Volume = Preferences.GetInt(Utility.SoundKey, 1) != 0 ? 1f : 0f;
        m_MiniGameController?.StartMiniGame();
    }

    protected override void OnEnable() => m_MiniGameController?.OnEnd.AddListener(EzSceneLoader.LoadNextLevel);

    protected override void OnDisable() => m_MiniGameController?.OnEnd.RemoveListener(EzSceneLoader.LoadNextLevel);
}
