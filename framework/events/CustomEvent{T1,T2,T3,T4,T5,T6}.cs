/*
 * Packs the six values of Invoke into one Args struct, which the inherited walk hands to
 * InvokeEvent once per listener that has a callback. Typed six-argument callbacks are stored
 * inside a CustomAction; untyped actions come in through the add and remove entry points, picked
 * by the action for its own argument count. Counts below six are wrapped in a converter that
 * presents a six-argument delegate, so the walk deals with one delegate type. Removal builds an
 * equal wrapper instead of looking up the stored one, so the add and remove methods of a pair must
 * wrap alike.
 */
namespace Zandel.Framework.GenericEventSystem;

/// <summary>An event of 6 arguments; listeners run last added first.</summary>
public class CustomEvent<T1, T2, T3, T4, T5, T6> : BaseCustomEvent<Action<T1, T2, T3, T4, T5, T6>, CustomEvent<T1, T2, T3, T4, T5, T6>.Args>
{
    private static readonly Type[] ArgTypeList = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6) };

    /// <summary>One invocation's arguments.</summary>
    public struct Args
    {
        public T1 arg1;

        public T2 arg2;

        public T3 arg3;

        public T4 arg4;

        public T5 arg5;

        public T6 arg6;

        public Args(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        {
            this.arg1 = arg1;
            this.arg2 = arg2;
            this.arg3 = arg3;
            this.arg4 = arg4;
            this.arg5 = arg5;
            this.arg6 = arg6;
        }
    }

    public override IReadOnlyList<Type> ArgTypes => ArgTypeList;

    public void Invoke(T1 value1, T2 value2, T3 value3, T4 value4, T5 value5, T6 value6) => InvokeEvents(new Args(value1, value2, value3, value4, value5, value6));

    protected override BaseCustomAction<Action<T1, T2, T3, T4, T5, T6>> GetCustomAction(Action<T1, T2, T3, T4, T5, T6>? action) => new CustomAction<T1, T2, T3, T4, T5, T6>(action);

    protected override void InvokeEvent(IActionReference<Action<T1, T2, T3, T4, T5, T6>> actionReference, Args args)
    {
        // Catching confines a failure to its listener: the exception goes to LogException with the
        // six values, and the walk continues. Without catching, it leaves Invoke, and listeners
        // added earlier, which come later in the walk, do not run.
        if (SystemSettings.m_CatchExceptions)
        {
            var action = actionReference.Action;
            if (action is null)
            {
                return;
            }

            try
            {
                action(args.arg1, args.arg2, args.arg3, args.arg4, args.arg5, args.arg6);
            }
            catch (Exception exception)
            {
                LogException(exception, actionReference, args.arg1, args.arg2, args.arg3, args.arg4, args.arg5, args.arg6);
            }
        }
        else
        {
            actionReference.Action?.Invoke(args.arg1, args.arg2, args.arg3, args.arg4, args.arg5, args.arg6);
        }
    }

    internal override void Add0ArgsListener(BaseAction baseAction)
    {
        // Null aside, the callback must have the exact delegate type. The check comes before the
        // list is touched, so a refusal changes nothing.
        if (!TryGetRaw(baseAction.RawAction, out Action? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener(new ActionConverter0Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove0ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        RemoveListener(new ActionConverter0Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Add1ArgsListener(BaseAction baseAction)
    {
        // Exact type means no variance: with T1 as string, a callback taking object is refused,
        // although C# could convert the delegate.
        if (!TryGetRaw(baseAction.RawAction, out Action<T1>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        // Invoke(1, 2, 3, 4, 5, 6) reaches the callback as action(1). A null callback passes the
        // check above, but the converter's constructor then throws ArgumentNullException.
        AddListener(new ActionConverter1Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove1ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        // This new converter was never in the list. It matches because converter equality compares
        // the wrapped callbacks, not the lambdas around them, which differ per converter.
        // Duplicate registrations all go, and finding no match is not an error.
        RemoveListener(new ActionConverter1Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Add2ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener(new ActionConverter2Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove2ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        RemoveListener(new ActionConverter2Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Add3ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener(new ActionConverter3Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove3ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        RemoveListener(new ActionConverter3Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Add4ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3, T4>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        // Invoke(1, 2, 3, 4, 5, 6) reaches this callback as action(1, 2, 3, 4).
        AddListener(new ActionConverter4Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove4ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3, T4>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        // Equality also needs the same inner delegate type, so a listener registered through the
        // one-argument entry point is not removed here.
        RemoveListener(new ActionConverter4Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Add5ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3, T4, T5>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener(new ActionConverter5Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    internal override void Remove5ArgsListener(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out Action<T1, T2, T3, T4, T5>? raw))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        RemoveListener(new ActionConverter5Args<T1, T2, T3, T4, T5, T6>(raw));
    }

    /// <summary>
    /// No converter is needed at the full count. The callback is taken out of baseAction and
    /// wrapped anew, so baseAction itself is not stored. A null callback is accepted here, and the
    /// walk skips it.
    /// </summary>
    internal override void Add6ArgsListener(BaseAction baseAction) => AddCorrespondingCustomAction(baseAction);

    internal override void Remove6ArgsListener(BaseAction baseAction) => RemoveCorrespondingCustomAction(baseAction);
}
