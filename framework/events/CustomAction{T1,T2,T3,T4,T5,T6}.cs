namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action over a callback of 6 arguments; it fits any event whose arguments begin with its own.</summary>
public class CustomAction<T1, T2, T3, T4, T5, T6> : BaseCustomAction<Action<T1, T2, T3, T4, T5, T6>>
{
    private static readonly Type[] ArgTypeList = { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6) };

    public CustomAction(Action<T1, T2, T3, T4, T5, T6>? action)
        : base(action)
    {
    }

    public override IReadOnlyList<Type>? ArgTypes => ArgTypeList;

    public override void AddToEvent(BaseEvent baseEvent) => baseEvent.Add6ArgsListener(this);

    public override void RemoveFromEvent(BaseEvent baseEvent) => baseEvent.Remove6ArgsListener(this);
}
