namespace Zandel.Framework.GenericEventSystem;

/// <summary>Lets a callback of 0 arguments listen to an event of 1; the trailing 1 are dropped.</summary>
public class ActionConverter0Args<T> : BaseActionConverter<Action<T>, Action>
{
    public ActionConverter0Args(Action? internalAction)
        : base(internalAction)
    {
    }

    protected override Action<T> ConvertAction(Action action) => a1 => action();
}
