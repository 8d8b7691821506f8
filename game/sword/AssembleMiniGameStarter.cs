using EzScene;
using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>Starts the sword assembly on its first frame and loads the next level when the player is done.</summary>
public sealed class AssembleMiniGameStarter : Behaviour
{
    public AssembleMiniGameController? m_MiniGameController;

    protected override void Start() => m_MiniGameController?.StartMiniGame();

    protected override void OnEnable() => m_MiniGameController?.OnEnd.AddListener(EzSceneLoader.LoadNextLevel);

    protected override void OnDisable() => m_MiniGameController?.OnEnd.RemoveListener(EzSceneLoader.LoadNextLevel);
}
