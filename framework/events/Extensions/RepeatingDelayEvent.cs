using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Raises <see cref="OnAfterInitialDelay"/> once, then <see cref="OnAfterRepeatingDelay"/> every period, in
/// game time. The start time advances by whole periods, so a long frame is made up over the next frames,
/// one event a frame.
/// </summary>
public class RepeatingDelayEvent : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    public readonly CustomEvent OnAfterInitialDelay = new();
    public readonly CustomEvent OnAfterRepeatingDelay = new();

    [Stored]
    protected float m_InitialDelay = 1f;

    [Stored]
    protected float m_RepeatingDelay = 1f;

    [Stored]
    protected bool m_IsStarted = true;

    [Stored]
    protected float m_StartTime;

    [Stored]
    protected bool m_InitialDelayPassed;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public bool IsStarted => m_IsStarted;

    public bool InitialDelayPassed => m_InitialDelayPassed;

    public void SetDelays(float initialDelay, float repeatingDelay, bool isStarted)
    {
        m_InitialDelay = initialDelay;
        m_RepeatingDelay = repeatingDelay;
        m_IsStarted = isStarted;
    }

    protected override void Start()
    {
        if (m_IsStarted)
        {
            m_StartTime = Time.GameTime;
        }
    }

    protected override void Update()
    {
        if (!m_IsStarted)
        {
            return;
        }

        var now = Time.GameTime;
        if (!m_InitialDelayPassed)
        {
            if (now - m_StartTime >= m_InitialDelay)
            {
                m_InitialDelayPassed = true;
                m_StartTime += m_InitialDelay;
                OnAfterInitialDelay.Invoke();
            }
        }
        else if (now - m_StartTime >= m_RepeatingDelay)
        {
            m_StartTime += m_RepeatingDelay;
            OnAfterRepeatingDelay.Invoke();
        }
    }

    /// <summary>Starts counting from now; once the first period has passed, a restart goes on with repeating periods.</summary>
    public void StartDelay()
    {
        m_IsStarted = true;
        m_StartTime = Time.GameTime;
    }

    public void StopDelay() => m_IsStarted = false;

    /// <summary>OnAfterInitialDelay (0), OnAfterRepeatingDelay (1).</summary>
    public void AddEvents(EventList list)
    {
        list.Add(OnAfterInitialDelay);
        list.Add(OnAfterRepeatingDelay);
    }

    /// <summary>StartDelay (0), StopDelay (1).</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(StartDelay));
        list.Add(new CustomAction(StopDelay));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
