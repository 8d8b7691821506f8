namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 0 arguments listen to an event of 5; the trailing 5 are dropped.</summary>
public class ActionConverter0Args<T1, T2, T3, T4, T5> : BaseActionConverter<Action<T1, T2, T3, T4, T5>, Action>
{
    public ActionConverter0Args(Action? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3, T4, T5> ConvertAction(Action action) => (a1, a2, a3, a4, a5) => action();
}
