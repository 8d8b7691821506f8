using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using UI;

/// <summary>
/// Escape is "back", as the back button of a phone: it closes what is open on top, pauses a running level,
/// and on the start screen asks whether to quit. The settings drawer carries a quit button on the desktop.
/// </summary>
public sealed partial class UiManager
{
    /// <summary>The question "Quit the game?" with its two buttons; hidden until asked.</summary>
    public SceneObject? quitPanel;

    /// <summary>The settings drawer's quit button, shown on the desktop only.</summary>
    public SceneObject? quitButton;

    /// <summary>What the last Escape did, for the log and for tests.</summary>
    public enum BackResult
    {
        Nothing,
        ClosedQuestion,
        ClosedBank,
        ClosedShop,
        ClosedDrawer,
        Resumed,
        Paused,
        Retried,
        AskedToQuit,
    }

    public bool QuitQuestionShown => quitPanel.Alive() && quitPanel!.ActiveInHierarchy;

    protected override void Update()
    {
        if (GameInput.FocusLost)
        {
            PauseOnFocusLost();
        }

        if (GameInput.GetKeyDown(Key.Escape))
        {
            OnBack();
        }
    }

    /// <summary>
    /// A level being played pauses when the player switches to another window, with the pause overlay up,
    /// so it waits until the player goes on; nothing else changes (a start screen or an end panel waits anyway).
    /// </summary>
    private void PauseOnFocusLost()
    {
        var gm = GameManager.instance;
        if (gm.Alive() && gm.isGameRunning && !gm.loseGame && !FinishGame && Time.TimeScale != 0f)
        {
            gm.PauseGame(true, true);
        }
    }

    /// <summary>Does what back means in the current state of the level; see <see cref="BackResult"/>.</summary>
    public BackResult OnBack()
    {
        if (QuitQuestionShown)
        {
            OnQuitCancel();
            return BackResult.ClosedQuestion;
        }

        if (SceneObject.FindFirst<BankMenu>() is { IsAppeared: true } bank)
        {
            bank.DisappearPanel();
            return BackResult.ClosedBank;
        }

        if (ShopOpen)
        {
            shopManager!.Leave();
            return BackResult.ClosedShop;
        }

        if (SettingOn)
        {
            OnSettingClick();
            return BackResult.ClosedDrawer;
        }

        var gm = GameManager.instance;
        if (gm.Alive() && gm.loseGame)
        {
            // The lose panel: back to the level's start, as its retry button does.
            if (UiPanel.Length > LosePanel && UiPanel[LosePanel] is { } lose && lose.SceneObject.ActiveInHierarchy && !leaving)
            {
                leaving = true;
                ReloadLevel();
                return BackResult.Retried;
            }

            return BackResult.Nothing;
        }

        if (FinishGame)
        {
            // A won level waits for a choice on its end panel.
            return BackResult.Nothing;
        }

        if (gm.Alive() && gm.isGameRunning)
        {
            var paused = PauseButton is { } overlay && overlay.SceneObject.ActiveSelf;
            gm.PauseGame(!paused, true);
            return paused ? BackResult.Resumed : BackResult.Paused;
        }

        if (startPanel.Alive() && startPanel!.SceneObject.ActiveInHierarchy && _canStartGame)
        {
            AskToQuit();
            return BackResult.AskedToQuit;
        }

        return BackResult.Nothing;
    }

    private bool leaving;

    /// <summary>Shows the quit question; without one in the level, nothing (a quit is never unasked).</summary>
    public void AskToQuit()
    {
        if (!quitPanel.Alive())
        {
            return;
        }

        AudioManager.instance?.Play(SoundId.Click);
        quitPanel!.SetActive(true);
    }

    public void OnQuitCancel()
    {
        AudioManager.instance?.Play(SoundId.Click);
        quitPanel?.SetActive(false);
    }

    /// <summary>The quit question's yes, and the drawer's quit button: the game ends after this frame.</summary>
    public void OnQuitConfirm()
    {
        quitPanel?.SetActive(false);
        Log.Info("The player quit the game.");
        Application.Quit();
    }

    /// <summary>The drawer's quit button belongs to the desktop: a phone leaves a game by its own means.</summary>
    private void ShowQuitButtonWhereItBelongs() => quitButton?.SetActive(Application.IsDesktop);
}
