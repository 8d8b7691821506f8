namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action over a callback of 2 arguments; it fits any event whose arguments begin with its own.</summary>
public class CustomAction<T1, T2> : BaseCustomAction<Action<T1, T2>>
{
    private static readonly Type[] ArgTypeList = { typeof(T1), typeof(T2) };

    public CustomAction(Action<T1, T2>? action)
        : base(action)
    {
    }

    public override IReadOnlyList<Type>? ArgTypes => ArgTypeList;

    public override void AddToEvent(BaseEvent baseEvent) => baseEvent.Add2ArgsListener(this);

    public override void RemoveFromEvent(BaseEvent baseEvent) => baseEvent.Remove2ArgsListener(this);
}
