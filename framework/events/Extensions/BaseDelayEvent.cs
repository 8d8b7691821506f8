using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnAfterDelay"/> a while after each <see cref="StartDelay"/>.</summary>
public abstract class BaseDelayEvent : Behaviour, IMultipleEvent, IMultipleEventHandler
{
    public readonly CustomEvent OnAfterDelay = new();

    [Stored]
    protected bool m_IgnoreTimeScale;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>Count the delay in real time instead of game time.</summary>
    public bool IgnoreTimeScale
    {
        get => m_IgnoreTimeScale;
        set => m_IgnoreTimeScale = value;
    }

    public abstract float Delay { get; }

    /// <summary>Each call starts its own delay; nothing cancels a started one.</summary>
    public void StartDelay() => DelayedCalls.For(Engine.Current).Start(Delay, m_IgnoreTimeScale, OnAfterDelay);

    /// <summary>OnAfterDelay (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnAfterDelay);

    /// <summary>StartDelay (0).</summary>
    public void AddActions(ActionList list) => list.Add(new CustomAction(StartDelay));

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
