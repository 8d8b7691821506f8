namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 1 argument listen to an event of 6; the trailing 5 are dropped.</summary>
public class ActionConverter1Args<T1, T2, T3, T4, T5, T6> : BaseActionConverter<Action<T1, T2, T3, T4, T5, T6>, Action<T1>>
{
    public ActionConverter1Args(Action<T1>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3, T4, T5, T6> ConvertAction(Action<T1> action) => (a1, a2, a3, a4, a5, a6) => action(a1);
}
