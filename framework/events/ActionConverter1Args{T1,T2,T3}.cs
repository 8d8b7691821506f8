namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 1 argument listen to an event of 3; the trailing 2 are dropped.</summary>
public class ActionConverter1Args<T1, T2, T3> : BaseActionConverter<Action<T1, T2, T3>, Action<T1>>
{
    public ActionConverter1Args(Action<T1>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2, T3> ConvertAction(Action<T1> action) => (a1, a2, a3) => action(a1);
}
