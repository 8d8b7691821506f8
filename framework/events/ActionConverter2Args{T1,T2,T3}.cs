namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 2 arguments listen to an event of 3; the trailing 1 are dropped.</summary>
public class ActionConverter2Args<T1, T2, T3> : BaseActionConverter<Action<T1, T2, T3>, Action<T1, T2>>
{
    public ActionConverter2Args(Action<T1, T2>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3> ConvertAction(Action<T1, T2> action) => (a1, a2, a3) => action(a1, a2);
}
