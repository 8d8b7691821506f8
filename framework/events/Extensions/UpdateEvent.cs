using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Raises <see cref="OnUpdate"/> every frame while enabled.</summary>
public class UpdateEvent : Behaviour, IMultipleEvent
{
    public readonly CustomEvent OnUpdate = new();

    protected override void Update() => OnUpdate.Invoke();

    /// <summary>OnUpdate (0).</summary>
    public void AddEvents(EventList list) => list.Add(OnUpdate);
}
