namespace Zandel.Framework.GenericEventSystem;

/// <summary>An action over a callback of 0 arguments; it fits any event whose arguments begin with its own.</summary>
public class CustomAction : BaseCustomAction<Action>
{
    public CustomAction(Action? action)
        : base(action)
    {
    }

    public override IReadOnlyList<Type>? ArgTypes => null;

    public override void AddToEvent(BaseEvent baseEvent) => baseEvent.Add0ArgsListener(this);

    public override void RemoveFromEvent(BaseEvent baseEvent) => baseEvent.Remove0ArgsListener(this);
}
