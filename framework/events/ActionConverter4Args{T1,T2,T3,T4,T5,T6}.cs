namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 4 arguments listen to an event of 6; the trailing 2 are dropped.</summary>
public class ActionConverter4Args<T1, T2, T3, T4, T5, T6> : BaseActionConverter<Action<T1, T2, T3, T4, T5, T6>, Action<T1, T2, T3, T4>>
{
    public ActionConverter4Args(Action<T1, T2, T3, T4>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3, T4, T5, T6> ConvertAction(Action<T1, T2, T3, T4> action) => (a1, a2, a3, a4, a5, a6) => action(a1, a2, a3, a4);
}
