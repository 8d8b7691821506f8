/*
 * Wraps a typed callback, possibly null, so that an event can store it and find it again by value:
 * removal builds a fresh wrapper and relies on Equals comparing the delegates, not the wrapper
 * objects.
 */
namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action object over a callback of known types; equal to any reference with an equal callback.</summary>
public abstract class BaseCustomAction<TAction> : BaseAction, IActionReference<TAction>, IInternalActionReference, IEquatable<IActionReference<TAction>>
    where TAction : Delegate
{
    protected TAction? m_Action;

    protected BaseCustomAction(TAction? action)
    {
        m_Action = action;
    }

    public override Delegate? RawAction => m_Action;

    public virtual TAction? Action => m_Action;

    /// <summary>
    /// Null makes exception logging fall back to Action, and makes a converter's Equals reject this
    /// reference.
    /// </summary>
    public virtual Delegate? InternalAction => null;

    public override string ActionName => m_Action is null ? EventText.NoCallback : m_Action.Method.Name;

    public virtual bool Equals(IActionReference<TAction>? actionRef)
    {
        if (actionRef is null)
        {
            return false;
        }

        var other = actionRef.Action;
        // Two wrappers without a callback count as equal, so a stored null listener can still be
        // removed.
        return m_Action is null ? other is null : m_Action.Equals(other);
    }

    public override bool Equals(object? obj) => obj is IActionReference<TAction> r && Equals(r);

    public override int GetHashCode() => m_Action is null ? 0 : m_Action.GetHashCode();
}
