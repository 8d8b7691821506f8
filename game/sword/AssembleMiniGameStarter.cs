using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;

namespace Slicing;

/// <summary>
/// Starts the sword assembly on its first frame and, when the player is done, goes on to the next level the way
/// a level does: the level is built behind the fade-out and opens paused on its start screen.
/// </summary>
public sealed class AssembleMiniGameStarter : Behaviour
{
    public AssembleMiniGameController? m_MiniGameController;

    protected override void Start()
    {
        // The game may open here (the saved level is the assembly): the player's sound switch holds here too.
        GlobalAudio.Volume = Preferences.GetInt(Utility.SoundKey, 1) != 0 ? 1f : 0f;
        m_MiniGameController?.StartMiniGame();
    }

    protected override void OnEnable() => m_MiniGameController?.OnEnd.AddListener(SceneSwitch.ToNextLevel);

    protected override void OnDisable() => m_MiniGameController?.OnEnd.RemoveListener(SceneSwitch.ToNextLevel);
}
