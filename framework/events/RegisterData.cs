/*
 * Holds two pairs, an action owner with an action index and an event owner with an event index,
 * which match the order of AddActions and AddEvents. The values are set by the constructor or from
 * storage and only read afterwards. A default value has null owners but indexes of 0, so only the
 * owners show that it is empty.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.Attributes;

namespace Zandel.Framework.GenericEventSystem;

/// <summary>One designer binding: an action of one object listens to an event of another, both by index.</summary>
[Serializable]
public struct RegisterData
{
    /// <summary>
    /// These ids do not follow the field order: ActionIndexId is 2, although m_ActionIndex is
    /// declared second.
    /// </summary>
    public const int ActionId = 0;
    public const int EventId = 1;
    public const int ActionIndexId = 2;
    public const int EventIndexId = 3;

    [Stored]
    [TypeRestrictor(typeof(IMultipleEventHandler))]
    private EngineObject? m_Action;

    [Stored]
    private int m_ActionIndex;

    [Stored]
    [TypeRestrictor(typeof(IMultipleEvent))]
    private EngineObject? m_Event;

    [Stored]
    private int m_EventIndex;

    public RegisterData(EngineObject? action, int actionIndex, EngineObject? eventOwner, int eventIndex)
    {
        m_Action = action;
        m_ActionIndex = actionIndex;
        m_Event = eventOwner;
        m_EventIndex = eventIndex;
    }

    public readonly EngineObject? Action => m_Action;

    public readonly int ActionIndex => m_ActionIndex;

    public readonly EngineObject? Event => m_Event;

    public readonly int EventIndex => m_EventIndex;
}
