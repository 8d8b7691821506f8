using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Slicing;

/// <summary>
/// Slows the whole game for a moment whenever the sword slices: the time scale drops to 0.3 (and the
/// physics step to 3 ms, so the pieces still move smoothly) for one second of real time.
/// </summary>
public sealed class SlowMotionCreator : Behaviour, IMultipleEventHandler
{
    /// <summary>The physics step of normal play, given back when slow motion ends.</summary>
    public const float NormalFixedStep = 0.02f;

    public SwordController? m_Sword;

    public float m_SlowCoefficient = 0.3f;

    public bool m_AffectFixedStep = true;

    public float m_FixedStepCoefficient = 0.003f;

    public float m_Duration = 1f;

    [NotStored]
    private bool m_IsSlow;

    [NotStored]
    private float m_SlowMotionStart;

    [NotStored]
    private Action? onSlice;

    [NotStored]
    private Action<IMultipleEventHandler>? m_OnDestroy;

    // A slice inside a physics step changes the step after the frame's physics: changed at once, the rest
    // of the frame's time would be stepped again and again at the short step.
    [NotStored]
    private bool stepPending;

    public bool IsSlow => m_IsSlow;

    protected override void OnEnable()
    {
        if (m_Sword is not null)
        {
            onSlice ??= StartSlowMotion;
            m_Sword.m_OnSlice.AddListener(onSlice);
        }
    }

    protected override void OnDisable()
    {
        if (m_Sword is not null && onSlice is not null)
        {
            m_Sword.m_OnSlice.RemoveListener(onSlice);
        }
    }

    /// <summary>StartSlowMotion (0), StopSlowMotion (1): other notifications (a blade breaking a body part) can slow the game too.</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(StartSlowMotion));
        list.Add(new CustomAction(StopSlowMotion));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    public void StartSlowMotion()
    {
        m_IsSlow = true;
        Time.TimeScale = m_SlowCoefficient;
        if (m_AffectFixedStep)
        {
            if (Engine.Current.Time.InFixedStep)
            {
                stepPending = true;
            }
            else
            {
                Time.FixedDeltaTime = m_FixedStepCoefficient;
            }
        }

        m_SlowMotionStart = Time.RealTime;
    }

    protected override void Update()
    {
        if (stepPending)
        {
            stepPending = false;
            if (m_IsSlow)
            {
                Time.FixedDeltaTime = m_FixedStepCoefficient;
            }
        }

        if (m_IsSlow && Time.RealTime - m_SlowMotionStart > m_Duration)
        {
            StopSlowMotion();
        }
    }

    public void StopSlowMotion()
    {
        m_IsSlow = false;
        stepPending = false;

        // A pause that came meanwhile keeps the game stopped: only the slow time scale is given back.
        if (Time.TimeScale == m_SlowCoefficient)
        {
            Time.TimeScale = 1f;
        }

        if (m_AffectFixedStep)
        {
            Time.FixedDeltaTime = NormalFixedStep;
        }
    }
}
