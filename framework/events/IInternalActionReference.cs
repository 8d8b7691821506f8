namespace Zandel.Framework.GenericEventSystem;

/// <summary>The listener's own callback when the event calls it through a wrapper; none otherwise.</summary>
public interface IInternalActionReference
{
    Delegate? InternalAction { get; }
}
