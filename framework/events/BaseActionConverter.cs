namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// Lets a callback of fewer arguments listen to an event of more: the event calls <see cref="Action"/>,
/// which passes on the leading arguments; removal compares the listener's own callback.
/// </summary>
public abstract class BaseActionConverter<TAction, TInternalAction> : IActionReference<TAction>, IInternalActionReference, IEquatable<IActionReference<TAction>>
    where TAction : Delegate
    where TInternalAction : Delegate
{
    protected TInternalAction m_InternalAction;
    protected TAction m_Action;

    protected BaseActionConverter(TInternalAction? internalAction)
    {
        if (internalAction is null)
        {
            throw new ArgumentNullException(null, string.Format(System.Globalization.CultureInfo.InvariantCulture, "The internal action of {0} can not be null", EventText.TypeName(GetType())));
        }

        m_InternalAction = internalAction;
        m_Action = ConvertAction(internalAction);
    }

    public virtual TAction? Action => m_Action;

    public virtual Delegate? InternalAction => m_InternalAction;

    protected abstract TAction ConvertAction(TInternalAction action);

    public virtual bool Equals(IActionReference<TAction>? actionRef)
    {
        if (actionRef is not IInternalActionReference inner || inner.InternalAction is not TInternalAction other)
        {
            return false;
        }

        return m_InternalAction.Equals(other);
    }

    public override bool Equals(object? obj) => obj is IActionReference<TAction> r && Equals(r);

    public override int GetHashCode() => m_InternalAction.GetHashCode();
}
