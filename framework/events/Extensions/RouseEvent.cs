using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnRouse"/> when the object is created.</summary>
public class RouseEvent : Component, IMultipleEvent
{
    public readonly CustomEvent OnRouse = new();

    protected override void OnCreate() => OnRouse.Invoke();

    /// <summary>OnRouse (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnRouse);
}
