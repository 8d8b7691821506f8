namespace Zandel.Framework.GenericEventSystem;

/// <summary>Connects its bindings when created and disconnects them when it is destroyed.</summary>
public class DestroyeeEventRegisteror : EventRegisteror
{
    protected override void OnCreate() => RegisterEvents();

    protected override void OnDestroy() => UnregisterEvents();
}
