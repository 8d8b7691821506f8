/*
 * Turns stored index pairs into live listeners. RegisterEvents walks the records, and
 * RegisterEvent asks both objects for their current actions and events, picks one of each by
 * index, adds the action to the event and hooks an EventUnregisteror to the destruction of the
 * action's owner. UnregisterEvents repeats the lookups to remove the action again. Subclasses
 * decide which lifecycle calls run these two, and ValidateContent checks the same records without
 * connecting anything.
 */
using System.Globalization;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>
/// Connects the designer's stored bindings: each record names an action of one object and an event of
/// another by index. The variants differ only in when they connect and disconnect.
/// </summary>
public abstract class EventRegisteror : Behaviour, IContentValidator
{
    public const int RegistersId = 0;

    /// <summary>
    /// LogFailure fills the placeholders by position: owner name, type and index of the action,
    /// then the same three for the event. Change the text and that argument order together.
    /// </summary>
    internal const string RegisterFailedMessage = "The multiple registeration for MultipleAction \"{0}\" of type {1} with index {2} and MultipleEvent \"{3}\" of type {4} with index {5} was failed by exception.";
    internal const string UnregisterFailedMessage = "The multiple unregisteration for MultipleAction \"{0}\" of type {1} with index {2} and MultipleEvent \"{3}\" of type {4} with index {5} was failed by exception.";
    internal const string ActionIndexMessage = "The stored action index {0} is not in the range (0-{1}) of added actions by {2}. The AddActions() code in {3} or the {4} reference in {5} may have changed. Try reselecting the desired action in registeror.";
    internal const string EventIndexMessage = "The stored event index {0} is not in the range (0-{1}) of added events by {2}. The AddEvents() code in {3} or the {4} reference in {5} may have changed. Try reselecting the desired event in registeror.";

    // Scratch lists shared by every registeror; valid during one lookup only.
    private static readonly List<BaseEvent> m_EventList = new();
    private static readonly List<BaseAction> m_ActionList = new();

    /// <summary>
    /// Checked by RegisterEvents but not by UnregisterEvents. Changing it neither connects nor
    /// disconnects anything by itself.
    /// </summary>
    [Stored]
    protected bool m_IsActive = true;

    [Stored]
    protected RegisterData[]? m_Registers;

    /// <summary>The designer's bindings, in the order they are handled.</summary>
    public RegisterData[]? Registers
    {
        get => m_Registers;
        set => m_Registers = value;
    }

    public bool IsActive
    {
        get => m_IsActive;
        set => m_IsActive = value;
    }

    public void RegisterEvents()
    {
        if (!m_IsActive || m_Registers is null)
        {
            return;
        }

        // Record order decides call order: a CustomEvent runs its listeners last added first, so
        // of two records on the same event the later record's action runs first.
        foreach (var r in m_Registers)
        {
            // Tested before the casts and lookups, so a record with a dead end is skipped and the
            // remaining ones are still handled.
            if (r.Action.Alive() && r.Event.Alive())
            {
                RegisterEvent((IMultipleEventHandler)r.Action, r.ActionIndex, (IMultipleEvent)r.Event, r.EventIndex);
            }
        }
    }

    public void UnregisterEvents()
    {
        // The active flag is left out of this test on purpose of the result: bindings made before
        // it was switched off are still removed.
        if (m_Registers is null)
        {
            return;
        }

        foreach (var r in m_Registers)
        {
            if (r.Action.Alive() && r.Event.Alive())
            {
                UnregisterEvent((IMultipleEventHandler)r.Action, r.ActionIndex, (IMultipleEvent)r.Event, r.EventIndex);
            }
        }
    }

    protected void RegisterEvent(IMultipleEventHandler multiAction, int actionIndex, IMultipleEvent multiEvent, int eventIndex)
    {
        // An exception from either object's code stays within this one binding: it is logged with
        // both ends, and the loop in RegisterEvents goes on to the next record.
        try
        {
            var action = GetActionReference(multiAction, actionIndex);
            var ev = GetEventReference(multiEvent, eventIndex);
            // The lookup that returned null has already logged the bad index, so nothing more is
            // reported here.
            if (action is null || ev is null)
            {
                return;
            }

            ev.AddListener(action);
            // Keeps the very event and action just connected, so the later removal needs no index
            // lookup on an owner that is being destroyed.
            var unregisteror = new EventUnregisteror(ev, action);
            multiAction.AddOnDestroy(unregisteror.OnActionDestroyed);
        }
        catch (Exception e)
        {
            Log.ExceptionWithContext(e, multiAction);
            LogFailure(RegisterFailedMessage, multiAction, actionIndex, multiEvent, eventIndex);
        }
    }

    private void UnregisterEvent(IMultipleEventHandler multiAction, int actionIndex, IMultipleEvent multiEvent, int eventIndex)
    {
        try
        {
            var action = GetActionReference(multiAction, actionIndex);
            var ev = GetEventReference(multiEvent, eventIndex);
            if (action is not null && ev is not null)
            {
                // Handlers such as ParticleEmitter create new actions at each AddActions call, so
                // this can be a different object from the one added. Removal therefore depends on
                // actions comparing equal by content.
                ev.RemoveListener(action);
            }
        }
        catch (Exception e)
        {
            Log.ExceptionWithContext(e, multiAction);
            LogFailure(UnregisterFailedMessage, multiAction, actionIndex, multiEvent, eventIndex);
        }
    }

    private BaseAction? GetActionReference(IMultipleEventHandler multiAction, int actionIndex)
    {
        // Cleared before use as well as after, because an AddActions that threw during an earlier
        // lookup skips the later clears. Its leftovers would shift every index.
        m_ActionList.Clear();
        multiAction.AddActions(new ActionList(m_ActionList));
        if (actionIndex >= 0 && actionIndex < m_ActionList.Count)
        {
            // Taken out before the clear. The list is static, so entries left in it would keep
            // actions and their owners reachable.
            var found = m_ActionList[actionIndex];
            m_ActionList.Clear();
            return found;
        }

        // The count must be read before the list is cleared. With 3 actions and a stored index of
        // 3, the message gives the range as (0-2).
        Log.Error(ActionIndexMessage, actionIndex, m_ActionList.Count - 1, OwnerName(multiAction), multiAction.GetType().FullName, typeof(IMultipleEventHandler).FullName, Name);
        m_ActionList.Clear();
        return null;
    }

    /// <summary>
    /// Works like GetActionReference, on the event side: a BoolEvent adds one event, so only index
    /// 0 finds something and index 1 logs an error and gives null.
    /// </summary>
    private BaseEvent? GetEventReference(IMultipleEvent multiEvent, int eventIndex)
    {
        m_EventList.Clear();
        multiEvent.AddEvents(new EventList(m_EventList));
        if (eventIndex >= 0 && eventIndex < m_EventList.Count)
        {
            var found = m_EventList[eventIndex];
            m_EventList.Clear();
            return found;
        }

        Log.Error(EventIndexMessage, eventIndex, m_EventList.Count - 1, OwnerName(multiEvent), multiEvent.GetType().FullName, typeof(IMultipleEvent).FullName, Name);
        m_EventList.Clear();
        return null;
    }

    private static void LogFailure(string format, IMultipleEventHandler multiAction, int actionIndex, IMultipleEvent multiEvent, int eventIndex)
        => Log.Error(string.Format(CultureInfo.InvariantCulture, format, OwnerName(multiAction), multiAction.GetType().FullName, actionIndex, OwnerName(multiEvent), multiEvent.GetType().FullName, eventIndex));

    /// <summary>
    /// The interfaces do not require an engine object, so other owners fall back to their own text,
    /// and to an empty string if that is null.
    /// </summary>
    internal static string OwnerName(object owner) => owner is EngineObject e ? e.Name : owner.ToString() ?? "";

    /// <summary>Checks the stored bindings against what the objects offer now.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        if (m_Registers is null)
        {
            return;
        }

        // Local lists keep validation apart from the shared scratch lists; they are reused from
        // record to record.
        var actions = new List<BaseAction>();
        var events = new List<BaseEvent>();
        for (var i = 0; i < m_Registers.Length; i++)
        {
            var r = m_Registers[i];
            // Gives the validator the place of the error; a bad action index in the third record
            // is reported at ".m_Registers[2].m_ActionIndex".
            var at = $".m_Registers[{i}]";
            BaseAction? action = null;
            BaseEvent? ev = null;
            // An unset reference is not an error, and it leaves action null, which also turns off
            // the argument check below.
            if (r.Action is not null)
            {
                if (r.Action is not IMultipleEventHandler handler)
                {
                    validation.Error($"{Describe(r.Action)} offers no actions (it is not an {nameof(IMultipleEventHandler)})", at + ".m_Action");
                }
                else
                {
                    // Without this clear, the previous record's actions would stay in front and
                    // the index would select one of them.
                    actions.Clear();
                    handler.AddActions(new ActionList(actions));
                    if (r.ActionIndex < 0 || r.ActionIndex >= actions.Count)
                    {
                        validation.Error($"action index {r.ActionIndex} is out of range: {Describe(r.Action)} offers {actions.Count} action(s)", at + ".m_ActionIndex");
                    }
                    else
                    {
                        action = actions[r.ActionIndex];
                    }
                }
            }

            if (r.Event is not null)
            {
                if (r.Event is not IMultipleEvent multiEvent)
                {
                    validation.Error($"{Describe(r.Event)} offers no events (it is not an {nameof(IMultipleEvent)})", at + ".m_Event");
                }
                else
                {
                    events.Clear();
                    multiEvent.AddEvents(new EventList(events));
                    if (r.EventIndex < 0 || r.EventIndex >= events.Count)
                    {
                        validation.Error($"event index {r.EventIndex} is out of range: {Describe(r.Event)} offers {events.Count} event(s)", at + ".m_EventIndex");
                    }
                    else
                    {
                        ev = events[r.EventIndex];
                    }
                }
            }

            // Compared only when both ends were found, so a wrong type or index is not followed by
            // a second, misleading error.
            if (action is not null && ev is not null && !Fits(action.ArgTypes, ev.ArgTypes))
            {
                validation.Error($"action {action.ActionName}{EventText.TypeList(action.ArgTypes)} does not fit event {EventText.TypeList(ev.ArgTypes)}: its arguments must be the event's first ones", at);
            }
        }
    }

    private static string Describe(EngineObject o) => $"'{o.Name}' ({o.GetType().Name})";

    /// <summary>An action fits when its argument types are the event's leading ones.</summary>
    private static bool Fits(IReadOnlyList<Type>? actionTypes, IReadOnlyList<Type> eventTypes)
    {
        var count = actionTypes?.Count ?? 0;
        // A list holding just typeof(void) means no arguments, so it counts as 0 and only an
        // action without arguments fits.
        var eventCount = eventTypes.Count == 1 && eventTypes[0] == typeof(void) ? 0 : eventTypes.Count;
        if (count > eventCount)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            // Types must be identical; a base type does not count. For an event of (Int32,
            // Single), the action types () and (Int32) fit, while (Single) fails at i = 0.
            if (actionTypes![i] != eventTypes[i])
            {
                return false;
            }
        }

        return true;
    }
}
