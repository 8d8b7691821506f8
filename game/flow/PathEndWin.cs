using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

/// <summary>
/// How an ordinary level is won: every enemy of the level is down and the player has walked to the last
/// waypoint. Then the interface finishes the level as a win, once. A player who stands at the end while
/// enemies are still left (they were passed by) turns to them and has a few seconds to finish them before the level is lost.
/// </summary>
public sealed class PathEndWin : Behaviour
{
    public PlayerMovementAssetLink? playerMovement;

    /// <summary>Seconds at the end of the path with enemies left before the level counts as lost.</summary>
    public float m_GiveUpAfter = 10f;

    [NotStored]
    private float waitedAtEnd;

    [NotStored]
    private bool counting;

    /// <summary>While the player stands at the end with enemies left: the seconds before the level is lost.</summary>
    public float? SecondsLeft => counting ? MathF.Max(0f, m_GiveUpAfter - waitedAtEnd) : null;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var ui = UiManager.instance;
        var player = playerMovement?.LinkedObject;
        counting = false;
        // An arcade run ends by its clock, not at the end of the path.
        if (!gm.Alive() || !ui.Alive() || !player.Alive() || gm.loseGame || ui.FinishGame || !gm.isGameRunning || ArcadeController.Current.Alive())
        {
            return;
        }

        var atEnd = player.waypointCount > 0 && player.m_WaypointIndex >= player.waypointCount;
        if (!atEnd)
        {
            waitedAtEnd = 0f;
            return;
        }

        if (gm.EnemyDown >= gm.TotalEnemy)
        {
            // A level that ends at a ship is won when the ship takes off.
            if (!SpaceShipEndingManager.Current.Alive())
            {
                ui.LevelFinish(1);
            }

            return;
        }

        waitedAtEnd += Time.DeltaTime;
        counting = true;
        if (waitedAtEnd >= m_GiveUpAfter)
        {
            Log.Info("Enemies were left behind at the end of the path");
            gm.LoseGame();
        }
    }
}
