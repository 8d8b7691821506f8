namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action over a callback of 3 arguments; it fits any event whose arguments begin with its own.</summary>
public class CustomAction<T1, T2, T3> : BaseCustomAction<Action<T1, T2, T3>>
{
    private static readonly Type[] ArgTypeList = { typeof(T1), typeof(T2), typeof(T3) };

    public CustomAction(Action<T1, T2, T3>? action)
        : base(action)
    {
    }

    public override IReadOnlyList<Type>? ArgTypes => ArgTypeList;

    public override void AddToEvent(BaseEvent baseEvent) => baseEvent.Add3ArgsListener(this);

    public override void RemoveFromEvent(BaseEvent baseEvent) => baseEvent.Remove3ArgsListener(this);
}
