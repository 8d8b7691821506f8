namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action over a callback of 1 argument; it fits any event whose arguments begin with its own.</summary>
public class CustomAction<T> : BaseCustomAction<Action<T>>
{
    private static readonly Type[] ArgTypeList = { typeof(T) };

    public CustomAction(Action<T>? action)
        : base(action)
    {
    }

    public override IReadOnlyList<Type>? ArgTypes => ArgTypeList;

    public override void AddToEvent(BaseEvent baseEvent) => baseEvent.Add1ArgsListener(this);

    public override void RemoveFromEvent(BaseEvent baseEvent) => baseEvent.Remove1ArgsListener(this);
}
