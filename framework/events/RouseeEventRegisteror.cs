namespace Zandel.Framework.GenericEventSystem;

/// <summary>Connects its bindings when created; the action owners undo them when they go away.</summary>
public class RouseeEventRegisteror : EventRegisteror
{
    protected override void OnCreate() => RegisterEvents();
}
