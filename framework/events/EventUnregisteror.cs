/*
 * Ties one connected event and action to the life of the action's owner.
 * EventRegisteror.RegisterEvent creates it and passes OnActionDestroyed to the owner's
 * AddOnDestroy.
 */
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>Undoes one binding when the action's owner goes away, then takes its own callback back.</summary>
internal sealed class EventUnregisteror
{
    internal const string NullDestroyedMessage =
        "The MultiAction's OnDestoryed send null for Registeror. ActionReference: {0}.\n"
        + "Programmer note: a handler that needs no registration should not keep the registeror's callback and call it with null; "
        + "a handler that can be destroyed before the object holding the event must keep the callback through AddOnDestroy "
        + "and call it with itself when it is destroyed.";

    private readonly BaseEvent m_Event;
    private readonly BaseAction m_Action;

    public EventUnregisteror(BaseEvent eventReference, BaseAction actionReference)
    {
        m_Event = eventReference;
        m_Action = actionReference;
    }

    public void OnActionDestroyed(IMultipleEventHandler? destroyedAction)
    {
        // Comes before the null test, so the event lets go of the action even when the owner fails
        // to pass itself.
        m_Event.RemoveListener(m_Action);
        if (destroyedAction is null)
        {
            Log.Error(NullDestroyedMessage, m_Action.ActionName);
            return;
        }

        // Delegates of the same instance and method are equal, so this new delegate matches the
        // one given to AddOnDestroy.
        destroyedAction.RemoveOnDestroy(OnActionDestroyed);
    }
}
