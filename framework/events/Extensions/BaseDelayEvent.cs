using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnAfterDelay"/> a while after each <see cref="StartDelay"/>.</summary>
public abstract class BaseDelayEvent : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    public readonly CustomEvent OnAfterDelay = new();

    [Stored]
    protected bool m_IgnoreTimeScale;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    private Action? m_RaiseAfterDelay;

    /// <summary>Count the delay in real time instead of game time.</summary>
    public bool IgnoreTimeScale
    {
        get => m_IgnoreTimeScale;
        set => m_IgnoreTimeScale = value;
    }

    public abstract float Delay { get; }

    /// <summary>
    /// Each call starts its own delayed call in the tween engine. The call has no target, so stopping,
    /// disabling or destroying this component does not cancel a delay already started.
    /// </summary>
    public void StartDelay() => Tween.DelayedCall(Delay, m_RaiseAfterDelay ??= OnAfterDelay.Invoke, m_IgnoreTimeScale);

    /// <summary>OnAfterDelay (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnAfterDelay);

    /// <summary>StartDelay (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(StartDelay));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
