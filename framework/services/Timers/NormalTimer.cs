/*
 * Measures a span of game time and reports it through events. RestartTimer starts the stopwatch
 * from zero, and Update then compares its time with the duration on each frame, sending progress
 * until the end is reached. PauseTimer and ResumeTimer only stop and continue the stopwatch,
 * without raising events. Derived timers can hook into the progress through OnUpdate.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.Timers;

/// <summary>
/// Counts game time up to <see cref="Duration"/>, reporting the start, the progress every frame and the
/// end. Progress is clamped to the duration; the stopwatch keeps the true time (a little past the end).
/// </summary>
public class NormalTimer : Behaviour, IActivatable, IMultipleEvent, IMultipleEventHandler
{
    public readonly CustomEvent<float> OnStartTimer = new();
    public readonly CustomEvent<float> OnEndTimer = new();
    public readonly CustomEvent<float> OnUpdateTimer = new();

    [Stored]
    protected float m_Duration = 10f;

    /// <summary>
    /// A mutable struct: call it on this field directly, since changes made to a copy would be
    /// lost.
    /// </summary>
    protected EngineStopWatch m_StopWatch;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public float Duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    public float ElapsedTime => m_StopWatch.ElapsedTime;

    /// <summary>
    /// Follows the stopwatch and not the component's Enabled flag.
    /// </summary>
    public virtual bool IsActivated => m_StopWatch.IsRunning;

    public virtual void Activate(bool isActivated)
    {
        if (isActivated)
        {
            ResumeTimer();
        }
        else
        {
            PauseTimer();
        }
    }

    /// <summary>RestartTimer (0), ResumeTimer (1), PauseTimer (2), Activate(bool) (3).</summary>
    public virtual void AddActions(ActionList list)
    {
        list.Add(new CustomAction(RestartTimer));
        list.Add(new CustomAction(ResumeTimer));
        list.Add(new CustomAction(PauseTimer));
        list.Add(new CustomAction<bool>(Activate));
    }

    /// <summary>OnStartTimer (0), OnEndTimer (1), OnUpdateTimer (2).</summary>
    public virtual void AddEvents(EventList list)
    {
        list.Add(OnStartTimer);
        list.Add(OnEndTimer);
        list.Add(OnUpdateTimer);
    }

    /// <summary>
    /// An override must call the base method, or OnUpdateTimer is no longer raised.
    /// </summary>
    protected virtual void OnUpdate(float elapsedTime) => OnUpdateTimer.Invoke(elapsedTime);

    public void RestartTimer()
    {
        m_StopWatch.Restart();
        OnStartTimer.Invoke(m_Duration);
        // Reports zero at once, so displays reset without waiting for the next frame.
        OnUpdate(0f);
    }

    public void ResumeTimer() => m_StopWatch.Resume();

    public void PauseTimer() => m_StopWatch.Pause();

    protected override void Update()
    {
        if (!m_StopWatch.IsRunning)
        {
            return;
        }

        var elapsed = m_StopWatch.ElapsedTime;
        if (elapsed < m_Duration)
        {
            OnUpdate(elapsed);
            return;
        }

        // Listeners get the exact duration as the last progress: with 10 seconds and a frame
        // landing at 10.02 they see 10, while ElapsedTime stays near 10.02.
        OnUpdate(m_Duration);
        // Must come before OnEndTimer, because a handler may call RestartTimer, and pausing
        // afterwards would stop the new run.
        m_StopWatch.Pause();
        OnEndTimer.Invoke(m_Duration);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
