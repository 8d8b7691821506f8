namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 2 arguments listen to an event of 5; the trailing 3 are dropped.</summary>
public class ActionConverter2Args<T1, T2, T3, T4, T5> : BaseActionConverter<Action<T1, T2, T3, T4, T5>, Action<T1, T2>>
{
    public ActionConverter2Args(Action<T1, T2>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3, T4, T5> ConvertAction(Action<T1, T2> action) => (a1, a2, a3, a4, a5) => action(a1, a2);
}
