namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 0 arguments listen to an event of 3; the trailing 3 are dropped.</summary>
public class ActionConverter0Args<T1, T2, T3> : BaseActionConverter<Action<T1, T2, T3>, Action>
{
    public ActionConverter0Args(Action? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3> ConvertAction(Action action) => (a1, a2, a3) => action();
}
