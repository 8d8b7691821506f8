/*
 * Runs the continue offer as a small state machine from the moment its object is enabled. OnEnable
 * pauses play, starts the bar and hooks the buttons; the offer then ends through Resume, when the
 * rewarded video calls back, or through TryLose, after a refusal or the timeout. Both check
 * _continueState first, so the first outcome stands. Play is paused meanwhile, so the waits and
 * the bar run on real time.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

/// <summary>
/// The offer that opens when a hostage is killed: play stops, a bar runs down over six seconds of real
/// time, and a rewarded video continues the level without the hostage. Refusing, or letting the bar run
/// out, loses the level. The refuse button appears after three seconds.
/// </summary>
public sealed class HostageContinue : Behaviour
{
    /// <summary>
    /// TryLose acts only in Waiting, so ContinueRequested holds off the timeout's loss while a
    /// video is pending. Lost and Continued both turn away a later continue click or video
    /// callback.
    /// </summary>
    public enum ContinueState
    {
        Waiting = 0,
        Lost = 1,
        ContinueRequested = 2,
        Continued = 3,
    }

    public float _continueDuration = 6f;

    public float _restartLevelDelay = 2f;

    public float _showNoButtonDelay = 3f;

    public SceneObject? _aliveCharacter;

    public SceneObject? _deadCharacter;

    public Image? _timerBar;

    public ButtonAnimation? _continueButton;

    public ButtonAnimation? _noButton;

    public TaskEvent _onTimerFinish = new();

    [NotStored]
    private Tween _timerTween;

    [NotStored]
    private ContinueState _continueState = ContinueState.Waiting;

    [NotStored]
    private readonly ClickHooks clicks = new();

    [NotStored]
    private Routine? noButtonRoutine;

    [NotStored]
    private Routine? lossRoutine;

    [NotStored]
    private Tween refuseAnimation;

    public ContinueState State => _continueState;

    /// <summary>The time left on the bar, 0 to 1.</summary>
    public float TimeLeft { get; private set; }

    protected override void OnCreate()
    {
        if (_timerBar is not null)
        {
            _timerBar.Type = ImageType.Filled;
            _timerBar.FillMethod = FillMethod.Horizontal;
        }
    }

    protected override void OnEnable()
    {
        _aliveCharacter?.SetActive(true);
        _deadCharacter?.SetActive(false);
        _continueButton?.SceneObject.SetActive(true);
        _noButton?.SceneObject.SetActive(false);
        GameManager.instance?.PauseGameplay();
        StartTimer();
        AudioManager.instance?.Play(SoundId.LevelLost);
        noButtonRoutine = StartRoutine(ShowNoButtonLater());
        clicks.Hook(_continueButton?.Button, OnContinueClick);
        clicks.Hook(_noButton?.Button, OnRefuseClick);
    }

    /// <summary>
    /// Also reached when Resume or TryLose switches the object off, so neither the bar nor a
    /// pending refusal outlives the panel.
    /// </summary>
    protected override void OnDisable()
    {
        clicks.UnhookAll();
        _timerTween.Kill();
        _timerTween = default;
        StopRefuseWait();
    }

    public void StartTimer()
    {
        _timerTween.Kill();
        TimeLeft = 1f;
        SetBar(1f);
        var duration = _continueDuration;
        // Tweens the seconds left and divides by the duration: with 6 seconds, 3 left fills the
        // bar to 0.5. A zero duration gives 0 instead of dividing by zero.
        _timerTween = Tween.Float(duration, 0f, duration, left => SetBar(duration > 0f ? left / duration : 0f))
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(OnTimerEnd);
    }

    private void SetBar(float fill)
    {
        TimeLeft = fill;
        if (_timerBar is not null)
        {
            _timerBar.FillAmount = fill;
        }
    }

    private IEnumerator ShowNoButtonLater()
    {
        yield return new WaitForRealSeconds(_showNoButtonDelay);
        _noButton?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The panel stays up for _restartLevelDelay before the loss. The continue button is hidden, so
    /// no new video can be asked for, but one already requested can still resume the level.
    /// </summary>
    private void OnTimerEnd()
    {
        _noButton?.SceneObject.SetActive(true);
        _continueButton?.SceneObject.SetActive(false);
        _aliveCharacter?.SetActive(false);
        _deadCharacter?.SetActive(true);
        _onTimerFinish.Invoke(this);
        lossRoutine = StartRoutine(LoseLater());
    }

    private IEnumerator LoseLater()
    {
        yield return new WaitForRealSeconds(_restartLevelDelay);
        TryLose();
    }

    private void OnContinueClick()
    {
        if (_continueState is ContinueState.Lost or ContinueState.Continued)
        {
            return;
        }

        _continueState = ContinueState.ContinueRequested;
        RewardVideoManager.Instance?.ShowRewardAd(Resume);
    }

    private void Resume()
    {
        // The callback comes some time after the click, and a refusal may have lost the level by
        // then.
        if (_continueState is ContinueState.Lost or ContinueState.Continued)
        {
            return;
        }

        _continueState = ContinueState.Continued;
        SceneObject.SetActive(false);
        GameManager.instance?.ContinueGameplay();
    }

    // A refusal always loses, even after a video was asked for; it waits for the button's press animation.
    private void OnRefuseClick()
    {
        // Drops the callback of an earlier press, so that repeated clicks don't leave RefuseDone
        // registered more than once.
        StopRefuseWait();
        if (_noButton?.Animation is not { } press)
        {
            RefuseDone();
            return;
        }

        refuseAnimation = press.Tween;
        refuseAnimation.AddOnComplete(RefuseDone);
    }

    private void StopRefuseWait()
    {
        refuseAnimation.RemoveOnComplete(RefuseDone);
        refuseAnimation = default;
    }

    private void RefuseDone()
    {
        StopRefuseWait();
        // Puts a pending video request back to Waiting, since TryLose would otherwise ignore the
        // refusal.
        _continueState = ContinueState.Waiting;
        TryLose();
    }

    private void TryLose()
    {
        if (_continueState != ContinueState.Waiting)
        {
            return;
        }

        // Set before LoseGame, so that a late video callback finds Lost and does nothing.
        _continueState = ContinueState.Lost;
        SceneObject.SetActive(false);
        GameManager.instance?.LoseGame();
    }
}
