namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// An action of unknown argument types. Registration hands it to any event; the action picks the event's
/// entry point for its own argument count (double dispatch), so neither side needs the other's types.
/// </summary>
public abstract class BaseAction
{
    /// <summary>The wrapped callback, untyped; may be none.</summary>
    public abstract Delegate? RawAction { get; }

    /// <summary>The callback's argument types; none for an action without arguments.</summary>
    public abstract IReadOnlyList<Type>? ArgTypes { get; }

    public abstract string ActionName { get; }

    public abstract void AddToEvent(BaseEvent baseEvent);

    public abstract void RemoveFromEvent(BaseEvent baseEvent);
}
