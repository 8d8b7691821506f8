namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 0 arguments listen to an event of 2; the trailing 2 are dropped.</summary>
public class ActionConverter0Args<T1, T2> : BaseActionConverter<Action<T1, T2>, Action>
{
    public ActionConverter0Args(Action? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2> ConvertAction(Action action) => (a1, a2) => action();
}
