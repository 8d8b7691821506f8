using System.Globalization;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// An event of unknown argument types. An untyped action reaches it through the entry point for the
/// action's argument count; an event accepts the counts up to its own and refuses the rest.
/// </summary>
public abstract class BaseEvent
{
    public const string RegisterNotSpportedMessage = "CustomEvent of type {0} does not support registering action: {1}";
    public const string UnRegisterNotSpportedMessage = "CustomEvent of type {0} does not support unregistering action: {1}";

    public abstract IReadOnlyList<Type> ArgTypes { get; }

    public abstract void AddListener(BaseAction baseAction);

    public abstract void RemoveListener(BaseAction baseAction);

    public abstract void RemoveAllListeners();

    internal virtual void Add0ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add1ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add2ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add3ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add4ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add5ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add6ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add7ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add8ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add9ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add10ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add11ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add12ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add13ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add14ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add15ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Add16ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));

    internal virtual void Remove0ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove1ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove2ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove3ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove4ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove5ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove6ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove7ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove8ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove9ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove10ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove11ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove12ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove13ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove14ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove15ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    internal virtual void Remove16ArgsListener(BaseAction baseAction) => throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));

    protected string GetActionUnsupportedAddMessage(BaseAction baseAction)
        => string.Format(CultureInfo.InvariantCulture, RegisterNotSpportedMessage, EventText.TypeList(ArgTypes), EventText.Callback(baseAction.RawAction));

    protected string GetActionUnsupportedRemoveMessage(BaseAction baseAction)
        => string.Format(CultureInfo.InvariantCulture, UnRegisterNotSpportedMessage, EventText.TypeList(ArgTypes), EventText.Callback(baseAction.RawAction));
}
