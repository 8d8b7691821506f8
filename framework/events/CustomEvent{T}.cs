/*
 * Delivers one typed value to every kind of listener the event accepts. Invoke packs the value
 * into Args and passes it to the inherited InvokeEvents, while InvokeEvent hands it to a single
 * listener. Actions without arguments can listen too, because the 0-argument methods wrap them in
 * an ActionConverter0Args that takes a T.
 */
namespace Zandel.Framework.GenericEventSystem;

/// <summary>An event of 1 argument; listeners run last added first.</summary>
public class CustomEvent<T> : BaseCustomEvent<Action<T>, CustomEvent<T>.Args>
{
    private static readonly Type[] ArgTypeList = { typeof(T) };

    /// <summary>One invocation's arguments.</summary>
    public struct Args
    {
        public T arg;

        public Args(T arg)
        {
            this.arg = arg;
        }
    }

    public override IReadOnlyList<Type> ArgTypes => ArgTypeList;

    public void Invoke(T value) => InvokeEvents(new Args(value));

    protected override BaseCustomAction<Action<T>> GetCustomAction(Action<T>? action) => new CustomAction<T>(action);

    protected override void InvokeEvent(IActionReference<Action<T>> actionReference, Args args)
    {
        // With the setting on, a listener's exception is logged together with the argument and
        // InvokeEvent returns normally; with it off, the exception leaves through Invoke's caller.
        if (SystemSettings.m_CatchExceptions)
        {
            // Read once, so the null test and the call use the same delegate.
            var action = actionReference.Action;
            if (action is null)
            {
                return;
            }

            try
            {
                action(args.arg);
            }
            catch (Exception exception)
            {
                LogException(exception, actionReference, args.arg);
            }
        }
        else
        {
            actionReference.Action?.Invoke(args.arg);
        }
    }

    internal override void Add0ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener(new ActionConverter0Args<T>(raw));
    }

    internal override void Remove0ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        // This is a new converter, not the one that was added, so the two can match only by the
        // raw delegate they wrap.
        RemoveListener(new ActionConverter0Args<T>(raw));
    }

    internal override void Add1ArgsListener(BaseAction baseAction) => AddCorrespondingCustomAction(baseAction);

    internal override void Remove1ArgsListener(BaseAction baseAction) => RemoveCorrespondingCustomAction(baseAction);
}
