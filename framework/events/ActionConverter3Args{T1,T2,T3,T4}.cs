namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 3 arguments listen to an event of 4; the trailing 1 are dropped.</summary>
public class ActionConverter3Args<T1, T2, T3, T4> : BaseActionConverter<Action<T1, T2, T3, T4>, Action<T1, T2, T3>>
{
    public ActionConverter3Args(Action<T1, T2, T3>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3, T4> ConvertAction(Action<T1, T2, T3> action) => (a1, a2, a3, a4) => action(a1, a2, a3);
}
