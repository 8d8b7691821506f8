namespace Zandel.Framework.GenericEventSystem;

/// <summary>A listener as an event stores it: the callback the event calls.</summary>
public interface IActionReference<TAction>
    where TAction : Delegate
{
    TAction? Action { get; }
}
