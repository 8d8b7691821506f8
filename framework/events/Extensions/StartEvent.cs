using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnStart"/> once, before the component's first frame.</summary>
public class StartEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnStart = new();

    protected override void Start() => OnStart.Invoke();

    /// <summary>OnStart (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnStart);
}
