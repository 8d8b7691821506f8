namespace Zandel.Framework.GenericEventSystem;

/// <summary>Connects its bindings each time it is enabled and disconnects them each time it is disabled.</summary>
public class EnableeEventRegisteror : EventRegisteror
{
    protected override void OnEnable() => RegisterEvents();

    protected override void OnDisable() => UnregisterEvents();
}
