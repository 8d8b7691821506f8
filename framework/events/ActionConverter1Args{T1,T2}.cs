namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 1 argument listen to an event of 2; the trailing 1 are dropped.</summary>
public class ActionConverter1Args<T1, T2> : BaseActionConverter<Action<T1, T2>, Action<T1>>
{
    public ActionConverter1Args(Action<T1>? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T1, T2> ConvertAction(Action<T1> action) => (a1, a2) => action(a1);
}
