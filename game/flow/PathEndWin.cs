using ComponentAssetLinking;
using Tetherfall.Platform.Core;

/// <summary>
/// How an ordinary level is won: every enemy of the level is down and the player has walked to the last
/// waypoint. Then the interface finishes the level as a win, once.
/// </summary>
public sealed class PathEndWin : Behaviour
{
    public PlayerMovementAssetLink? playerMovement;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var ui = UiManager.instance;
        var player = playerMovement?.LinkedObject;
        if (!gm.Alive() || !ui.Alive() || !player.Alive() || gm.loseGame || ui.FinishGame || !gm.isGameRunning)
        {
            return;
        }

        var atEnd = player.waypointCount > 0 && player.m_WaypointIndex >= player.waypointCount;
        if (atEnd && gm.EnemyDown >= gm.TotalEnemy)
        {
            ui.LevelFinish(1);
        }
    }
}
