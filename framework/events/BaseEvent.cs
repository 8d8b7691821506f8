using System.Globalization;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// An event of unknown argument types. An untyped action reaches it through the entry point for the
/// action's argument count; an event accepts the counts up to its own and refuses the rest.
/// </summary>
// The entry points per argument count (Add0ArgsListener, Remove0ArgsListener, ...) are generated.
public abstract partial class BaseEvent
{
    public const string RegisterNotSpportedMessage = "CustomEvent of type {0} does not support registering action: {1}";
    public const string UnRegisterNotSpportedMessage = "CustomEvent of type {0} does not support unregistering action: {1}";

    public abstract IReadOnlyList<Type> ArgTypes { get; }

    public abstract void AddListener(BaseAction baseAction);

    public abstract void RemoveListener(BaseAction baseAction);

    public abstract void RemoveAllListeners();

    protected string GetActionUnsupportedAddMessage(BaseAction baseAction)
        => string.Format(CultureInfo.InvariantCulture, RegisterNotSpportedMessage, EventText.TypeList(ArgTypes), EventText.Callback(baseAction.RawAction));

    protected string GetActionUnsupportedRemoveMessage(BaseAction baseAction)
        => string.Format(CultureInfo.InvariantCulture, UnRegisterNotSpportedMessage, EventText.TypeList(ArgTypes), EventText.Callback(baseAction.RawAction));
}
