using System.Globalization;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// An event over callbacks of type <typeparamref name="TAction"/>; one invocation's arguments travel as a
/// <typeparamref name="TArgs"/> value. Listeners run last added first. The list is made only when the
/// first listener arrives, because most events never get one.
/// </summary>
// The LogException overloads per argument count are generated.
public abstract partial class BaseCustomEvent<TAction, TArgs> : BaseEvent
    where TAction : Delegate
    where TArgs : struct
{
    private const string ExceptionMessage = "Exception was caught by generic event system while invoking event. Event type: {0}, Problematic action: method `{1}` of `{2}` with {3}.\n===Exception: {4}";

    protected List<IActionReference<TAction>>? m_ActionList;

    /// <summary>Listeners currently stored (duplicates count twice).</summary>
    public int ListenerCount => m_ActionList?.Count ?? 0;

    protected abstract BaseCustomAction<TAction> GetCustomAction(TAction? action);

    protected abstract void InvokeEvent(IActionReference<TAction> actionReference, TArgs args);

    public void AddListener(TAction? action) => AddListener((IActionReference<TAction>)GetCustomAction(action));

    public void RemoveListener(TAction? action) => RemoveListener((IActionReference<TAction>)GetCustomAction(action));

    public void AddListener(BaseCustomAction<TAction> customAction) => AddListener((IActionReference<TAction>)customAction);

    public void RemoveListener(BaseCustomAction<TAction> customAction) => RemoveListener((IActionReference<TAction>)customAction);

    public override void AddListener(BaseAction baseAction) => baseAction.AddToEvent(this);

    public override void RemoveListener(BaseAction baseAction) => baseAction.RemoveFromEvent(this);

    public override void RemoveAllListeners() => m_ActionList?.Clear();

    protected void AddListener(IActionReference<TAction> reference)
    {
        m_ActionList ??= new List<IActionReference<TAction>>(SystemSettings.InitialEventSize);
        m_ActionList.Add(reference);
    }

    protected void RemoveListener(IActionReference<TAction> reference)
    {
        var list = m_ActionList;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Equals(reference))
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>The untyped action must carry a callback of exactly this event's types.</summary>
    protected void AddCorrespondingCustomAction(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out TAction? action))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedAddMessage(baseAction));
        }

        AddListener((IActionReference<TAction>)GetCustomAction(action));
    }

    protected void RemoveCorrespondingCustomAction(BaseAction baseAction)
    {
        if (!TryGetRaw(baseAction.RawAction, out TAction? action))
        {
            throw new ActionNotSupportedException(GetActionUnsupportedRemoveMessage(baseAction));
        }

        RemoveListener((IActionReference<TAction>)GetCustomAction(action));
    }

    /// <summary>An absent callback passes as none; a present one must be of exactly the wanted type.</summary>
    protected static bool TryGetRaw<TWanted>(Delegate? raw, out TWanted? callback)
        where TWanted : Delegate
    {
        callback = null;
        if (raw is null)
        {
            return true;
        }

        if (raw.GetType() != typeof(TWanted))
        {
            return false;
        }

        callback = (TWanted)raw;
        return true;
    }

    /// <summary>Walks by position from the last, re-reading the list, so listeners may come and go meanwhile.</summary>
    protected void InvokeEvents(TArgs args)
    {
        var list = m_ActionList;
        if (list is null)
        {
            return;
        }

        for (var p = list.Count - 1; p >= 0; p--)
        {
            // A listener that removed others below it may have shortened the list; skip the gone positions.
            if (p >= list.Count)
            {
                continue;
            }

            var element = list[p];
            if (element.Action is not null)
            {
                InvokeEvent(element, args);
            }
        }
    }

    protected void LogException(Exception exception, IActionReference<TAction> actionReference)
        => LogException(exception, actionReference, (string?)null);

    private void LogException(Exception exception, IActionReference<TAction> actionReference, string? argsText)
    {
        var blamed = (actionReference as IInternalActionReference)?.InternalAction ?? actionReference.Action;
        var target = blamed?.Target;
        var message = string.Format(
            CultureInfo.InvariantCulture,
            ExceptionMessage,
            typeof(TAction).Name,
            blamed is null ? EventText.NoCallback : blamed.Method.Name,
            EventText.Target(target),
            argsText is null ? "no event arguments" : "event arguments {" + argsText + "}",
            exception.ToString());
        if (target is EngineObject context)
        {
            Log.ErrorWithContext(context, message);
        }
        else
        {
            Log.Error(message);
        }
    }
}
