using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

/// <summary>
/// The clock of an arcade run: a filler and a hand that show the time left against the full scale, a shake
/// and a ticking sound while it runs down.
/// </summary>
public sealed class ClockTimer : Behaviour
{
    public RectTransform? m_ClockHandle;

    public TweenAnimationBase? m_ShakeAnimation;

    public Image? m_TimeFiller;

    public AudioSource? m_ClockAudioSource;

    [NotStored]
    private Tween clock;

    /// <summary>The time the clock shows now, in seconds.</summary>
    public float Shown { get; private set; }

    public bool Running => clock.IsActive && clock.IsPlaying;

    protected override void OnCreate()
    {
        if (m_TimeFiller is not null)
        {
            m_TimeFiller.Type = ImageType.Filled;
            m_TimeFiller.FillMethod = FillMethod.Radial360;
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>Runs the clock down from <paramref name="duration"/> to nothing in game time.</summary>
    public void StartClock(float duration, float maxTime, Action? onTimerComplete)
    {
        Stop();
        Show(duration, maxTime);
        m_ShakeAnimation?.Restart(true);
        m_ClockAudioSource?.Play();
        clock = Tween.Float(duration, 0f, duration, t => Show(t, maxTime))
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                m_ShakeAnimation?.Pause();
                m_ClockAudioSource?.Stop();
                onTimerComplete?.Invoke();
            });
    }

    /// <summary>Fills the clock from nothing up to <paramref name="targetTime"/> in a second.</summary>
    public void FillTimer(float targetTime, float maxTime, Action? onTimerComplete)
    {
        Stop();
        Show(0f, maxTime);
        clock = Tween.Float(0f, targetTime, 1f, t => Show(t, maxTime)).OnComplete(onTimerComplete);
    }

    public void Stop()
    {
        clock.Kill();
        clock = default;
        m_ShakeAnimation?.Pause();
        if (m_ClockAudioSource is not null && m_ClockAudioSource.IsPlaying)
        {
            m_ClockAudioSource.Stop();
        }
    }

    private void Show(float time, float maxTime)
    {
        Shown = time;
        var part = maxTime > 0f ? Math.Clamp(time / maxTime, 0f, 1f) : 0f;
        if (m_TimeFiller is not null)
        {
            m_TimeFiller.FillAmount = part;
        }

        if (m_ClockHandle is not null)
        {
            m_ClockHandle.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -part * MathF.Tau);
        }
    }
}
